using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The keys the game answers to itself, in every level and menu, with what each is for. No
/// rider binding may take one: not a level file's keys, not settings.json, not the Settings
/// screen. One table, so the three can never disagree. Enter is not one: like Space, it takes
/// the highlighted button only where a screen has one, never during play.
/// </summary>
public static class ReservedKeys
{
    public static IReadOnlyList<(Key Key, string Use)> All { get; } =
    [
        (Key.Escape, "pause"),
        (Key.Tab, "moving through the menus"),
        (Key.F3, "the debug overlay"),
        (Key.F11, "fullscreen"),
        (QuickRestart.HoldKey, "quick restart"),
    ];

    /// <summary>What the game keeps the key for; null for a key the rider may have.</summary>
    public static string? UseOf(Key key)
    {
        foreach (var (kept, use) in All)
            if (kept == key) return use;
        return null;
    }
}

/// <summary>
/// The gamepad's buttons the game answers to itself, like Escape on the keys: Start pauses and
/// resumes, B goes back (closes a menu, cancels, resumes from the pause menu), Back held restarts,
/// Y talks at the roadside and goes on through the talk (the pad's T and N, which are fixed too).
/// </summary>
public static class PadControls
{
    public const PadButton Pause = PadButton.Start;
    public const PadButton Back = PadButton.B;
    // One button for both: the talk button hides while the talk is open, so they never meet.
    public const PadButton Talk = PadButton.Y;

    /// <summary>What the game keeps the pad button for; null for one the rider may have. B backs out of menus only, so the ride may use it.</summary>
    public static string? UseOf(PadButton button) => button switch
    {
        Pause => "pause",
        QuickRestart.HoldButton => "quick restart",
        Talk => "the roadside talk",
        _ => null,
    };

    /// <summary>Escape or the pad's back button went down this frame; takes the press so nothing else acts on it.</summary>
    public static bool TakeBack(Input input)
    {
        if (input.GetKeyDown(Key.Escape)) input.Consume(Key.Escape);
        else if (input.Pads.WentDown(Back)) input.Pads.Consume(Back);
        else return false;
        return true;
    }

    /// <summary>Escape or Start went down this frame; takes the press.</summary>
    public static bool TakePause(Input input)
    {
        if (input.GetKeyDown(Key.Escape)) input.Consume(Key.Escape);
        else if (input.Pads.WentDown(Pause)) input.Pads.Consume(Pause);
        else return false;
        return true;
    }
}
