using System.Globalization;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The settings screen: rider keys (two for each action, a key taken elsewhere refused with a
/// message), music and effects volume, audio offset, fullscreen, frame-rate limit and the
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
    public Button[] keyButtons = [];
    public UIText[] keyLabels = [];
    public UIText message = null!;
    /// <summary>Covers the screen's controls while a slot waits for its key, saying which.</summary>
    public SceneObject keyPrompt = null!;
    public UIText keyPromptText = null!;
    public Slider musicVolume = null!, effectsVolume = null!;
    public UIText offsetText = null!, fullscreenText = null!, frameRateText = null!, hitErrorBarText = null!;
    public CalibrationMenu? calibration;
    /// <summary>The gamepad page, opened over this screen.</summary>
    public PadSettingsMenu? pads;
    /// <summary>The accessibility page, opened over this screen.</summary>
    public AccessibilityMenu? accessibility;
    /// <summary>Where the selection goes back to on leaving (the button that opened the screen).</summary>
    public Button? returnTo;
    public IReadOnlyList<Key> levelDefaults = [];

    int waitingSlot = -1;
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

    /// <summary>The slot waiting for a key, or -1.</summary>
    public int WaitingSlot => waitingSlot;

    public void Open()
    {
        screen.SetActive(true);
        message.Text = "";
        waitingSlot = -1;
        Show(Runtime.Settings.Values);
    }

    public void Close()
    {
        waitingSlot = -1;
        keyPrompt.SetActive(false);
        screen.SetActive(false);
        Runtime.UI.ClearSelection();
        returnTo?.Select();
    }

    /// <summary>The next key pressed goes into the slot (its index in <see cref="KeySlot.All"/>).</summary>
    public void BeginBinding(int slot)
    {
        waitingSlot = slot;
        // No selection while waiting, so that the menus leave Space, Enter and the arrows to the binding;
        // the prompt covers the buttons, so none takes the selection back meanwhile.
        Runtime.UI.ClearSelection();
        var what = KeySlot.FromIndex(slot);
        keyPromptText.Text = $"Press a key for {RiderKeys.ActionLabel(what.Action)}{(what.Second ? " (second key)" : "")}";
        keyPrompt.SetActive(true);
        message.Text = "";
        keyLabels[slot].Text = "...";
    }

    /// <summary>Puts the key into the waiting slot, or says why it cannot go there; returns whether it went in.</summary>
    public bool TryBind(Key key)
    {
        if (waitingSlot < 0) return false;
        var slot = KeySlot.FromIndex(waitingSlot);
        var keys = CurrentKeys();
        if (key == Key.Backspace) key = Key.None;
        else if (keys.Refusal(slot, key) is { } refusal)
        {
            message.Text = refusal;
            return false;
        }
        EndWaiting();
        Runtime.Settings.ChangeGame(v => v with { Keys = RiderKeys.Bind(v.Keys, slot, key) });
        var now = CurrentKeys()[slot];
        message.Text = key == Key.None && !slot.Second && now != Key.None
            ? $"{Capitalised(RiderKeys.ActionLabel(slot.Action))} is back on the level's key, {RiderKeys.KeyLabel(now)}."
            : "";
        Show(Runtime.Settings.Values);
        return true;
    }

    public void CancelBinding()
    {
        EndWaiting();
        message.Text = "";
        Show(Runtime.Settings.Values);
    }

    public void ResetKeys()
    {
        Runtime.Settings.ChangeGame(v => v with { Keys = new PlayerKeys() });
        message.Text = "Keys back to the level's own.";
        Show(Runtime.Settings.Values);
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
        if (waitingSlot >= 0)
        {
            Runtime.UI.ClearSelection(); // Tab would otherwise pick a button under the prompt
            // A pad's B backs out too: a slot chosen with the pad must not leave its player stuck.
            if (Input.GetMouseButtonDown(MouseButton.Left) || Input.Pads.WentDown(PadControls.Back))
            {
                Input.Pads.Consume(PadControls.Back);
                CancelBinding();
                return;
            }
            if (!Input.TryGetAnyKeyDown(out var key)) return;
            // The key is the binding's alone: no menu or shortcut acts on it too.
            Input.Consume(key);
            if (key == Key.Escape) CancelBinding();
            else TryBind(key);
            return;
        }
        if (PadControls.TakeBack(Input)) Close();
    }

    void EndWaiting()
    {
        int slot = waitingSlot;
        waitingSlot = -1;
        keyPrompt.SetActive(false);
        if (slot >= 0) keyButtons[slot].Select();
    }

    RiderKeys CurrentKeys() => RiderKeys.Resolve(Runtime.Settings.Game().Keys, levelDefaults);

    void Show(SettingsValues values)
    {
        var game = Runtime.Settings.Game();
        var keys = RiderKeys.Resolve(game.Keys, levelDefaults);
        foreach (var slot in KeySlot.All)
            if (slot.Index != waitingSlot) keyLabels[slot.Index].Text = RiderKeys.KeyLabel(keys[slot]);
        musicVolume.SetValueWithoutNotify(values.Muted ? 0 : values.MusicVolume);
        effectsVolume.SetValueWithoutNotify(values.EffectsVolume);
        offsetText.Text = OffsetLabel(values.AudioOffsetMs);
        fullscreenText.Text = values.Fullscreen ? "On" : "Off";
        frameRateText.Text = FrameRateLabel(values.FrameRateLimit);
        hitErrorBarText.Text = game.ShowHitErrorBar ? "On" : "Off";
    }

    static string Capitalised(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];
}
