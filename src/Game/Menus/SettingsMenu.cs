using System.Globalization;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The settings screen: rider keys (a <see cref="BindingPanel"/>; the pad's on the gamepad page),
/// music and effects volume, audio offset, fullscreen, frame-rate limit and the
/// hit-error bar. Every change goes to the settings at once, which save it and tell whatever
/// follows them (the bike's keys, the sound, the window).
/// </summary>
public sealed class SettingsMenu : Component
{
    /// <summary>Frame-rate limits offered, in turn: the display's rate, fixed rates, none.</summary>
    public static readonly int?[] FrameRateChoices = [null, 30, 60, 120, 144, 240, 0];

    /// <summary>How far one press of "-" or "+" moves the audio offset.</summary>
    public const int OffsetStepMs = 5;

    public SceneObject screen = null!;
    /// <summary>The rider's keys, rebound on this screen.</summary>
    public BindingPanel keys = null!;
    public UIText message = null!;
    public Slider musicVolume = null!, effectsVolume = null!;
    public UIText offsetText = null!, fullscreenText = null!, frameRateText = null!, hitErrorBarText = null!;
    public CalibrationMenu? calibration;
    /// <summary>The gamepad page, opened over this screen.</summary>
    public PadSettingsMenu? pads;
    /// <summary>The accessibility page, opened over this screen.</summary>
    public AccessibilityMenu? accessibility;
    /// <summary>Where the selection goes back to on leaving (the button that opened the screen).</summary>
    public Button? returnTo;

    Settings? settings;

    protected override void OnFirstFrame()
    {
        // A change from elsewhere (F11, say) shows here at once.
        settings = Runtime.Settings;
        settings.Changed += ShowIfOpen;
    }

    protected override void OnRemoved()
    {
        if (settings is not null) settings.Changed -= ShowIfOpen;
        settings = null;
    }

    void ShowIfOpen(SettingsValues values)
    {
        if (IsOpen) Show(values);
    }

    public bool IsOpen => screen.ActiveSelf;

    /// <summary>The key slot waiting for a key, or -1.</summary>
    public int WaitingSlot => keys.WaitingSlot;

    public void Open()
    {
        screen.SetActive(true);
        keys.Reset();
        Show(Runtime.Settings.Values);
    }

    public void Close()
    {
        keys.Reset();
        screen.SetActive(false);
        Runtime.UI.ClearSelection();
        returnTo?.Select();
    }

    public void SetMusicVolume(float volume) => Runtime.Settings.Change(v => v with { MusicVolume = volume, Muted = v.Muted && volume <= 0 });

    public void SetEffectsVolume(float volume) => Runtime.Settings.Change(v => v with { EffectsVolume = volume });

    public void OffsetEarlier() => ChangeOffset(-OffsetStepMs);

    public void OffsetLater() => ChangeOffset(OffsetStepMs);

    void ChangeOffset(int by)
    {
        Runtime.Settings.Change(v => v with { AudioOffsetMs = v.AudioOffsetMs + by });
        Show(Runtime.Settings.Values);
    }

    public void ToggleFullscreen()
    {
        Runtime.Settings.Change(v => v with { Fullscreen = !v.Fullscreen });
        Show(Runtime.Settings.Values);
    }

    public void NextFrameRateLimit()
    {
        Runtime.Settings.Change(v => v with { FrameRateLimit = NextChoice(v.FrameRateLimit) });
        Show(Runtime.Settings.Values);
    }

    public void ToggleHitErrorBar()
    {
        Runtime.Settings.ChangeGame(v => v with { ShowHitErrorBar = !v.ShowHitErrorBar });
        Show(Runtime.Settings.Values);
    }

    /// <summary>The choice after the current one; a limit set by hand in the file goes on to the next rate above it.</summary>
    public static int? NextChoice(int? current)
    {
        int at = Array.IndexOf(FrameRateChoices, current);
        if (at >= 0) return FrameRateChoices[(at + 1) % FrameRateChoices.Length];
        foreach (var choice in FrameRateChoices)
            if (choice > current) return choice;
        return 0;
    }

    public static string FrameRateLabel(int? limit) => limit switch
    {
        null => "Display",
        0 => "No limit",
        { } n => n.ToString(CultureInfo.InvariantCulture) + " fps",
    };

    public static string OffsetLabel(int ms) => ms switch
    {
        0 => "0 ms",
        > 0 => "+" + ms.ToString(CultureInfo.InvariantCulture) + " ms",
        _ => ms.ToString(CultureInfo.InvariantCulture) + " ms",
    };

    protected override void OnFrame()
    {
        if (!IsOpen || calibration is { IsOpen: true } || pads is { IsOpen: true } || accessibility is { IsOpen: true }) return; // a page over it has the keys
        if (keys.TakeWaitingInput()) return;
        if (PadControls.TakeBack(Input)) Close();
    }

    void Show(SettingsValues values)
    {
        var game = Runtime.Settings.Game();
        keys.Show();
        musicVolume.SetValueWithoutNotify(values.Muted ? 0 : values.MusicVolume);
        effectsVolume.SetValueWithoutNotify(values.EffectsVolume);
        offsetText.Text = OffsetLabel(values.AudioOffsetMs);
        fullscreenText.Text = values.Fullscreen ? "On" : "Off";
        frameRateText.Text = FrameRateLabel(values.FrameRateLimit);
        hitErrorBarText.Text = game.ShowHitErrorBar ? "On" : "Off";
    }
}
