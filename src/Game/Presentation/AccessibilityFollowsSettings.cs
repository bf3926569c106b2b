using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Puts the player's palette on the notes' and effects' art and the text scale on the interface,
/// and stops the camera's shakes for a player who wants none, when a scene starts and whenever
/// the settings change. One in every scene.
/// </summary>
public sealed class AccessibilityFollowsSettings : Component
{
    Settings? settings;
    GameArt? art;
    NotePalette? drawn;

    public static void Create(Runtime rt) => rt.Create("AccessibilityFollowsSettings").AddComponent<AccessibilityFollowsSettings>();

    protected override void OnCreated()
    {
        settings = Runtime.Settings;
        art = new GameArt(Runtime.Resources, Runtime.Log);
        settings.Changed += Apply;
        Apply(settings.Values);
    }

    protected override void OnRemoved()
    {
        if (settings is not null) settings.Changed -= Apply;
        settings = null;
    }

    void Apply(SettingsValues _)
    {
        var values = settings!.Accessibility();
        Runtime.UI.TextScale = values.TextScale;
        // A shake already running stops with the switch, not a second later.
        if (values.ReduceFlashes) CameraShaker.Instance.StopAll();
        var palette = NotePalette.Named(values.Palette) ?? NotePalette.Default;
        // The sheets outlive the scene: recoloured again only when the choice changed.
        if (palette == drawn) return;
        palette.Apply(art!);
        drawn = palette;
    }
}
