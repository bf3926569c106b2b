using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Puts the player's palette on the notes' and effects' art and the text scale on the interface,
/// and stops the camera's shakes for a player who wants none, when a scene starts and whenever
/// the settings change. One in every scene.
/// </summary>
public sealed class AccessibilityFollowsSettings : FollowsSettings
{
    GameArt? art;
    NotePalette? drawn;

    public static void Create(Runtime rt) => rt.Create("AccessibilityFollowsSettings").AddComponent<AccessibilityFollowsSettings>();

    protected override void Follow(SettingsValues values)
    {
        var chosen = Runtime.Settings.Accessibility();
        Runtime.UI.TextScale = chosen.TextScale;
        // A shake already running stops with the switch, not a second later.
        if (chosen.ReduceFlashes) CameraShaker.Instance.StopAll();
        var palette = NotePalette.Chosen(Runtime);
        // The sheets outlive the scene: recoloured again only when the choice changed.
        if (palette == drawn) return;
        palette.Apply(art ??= new GameArt(Runtime.Resources, Runtime.Log));
        drawn = palette;
    }
}
