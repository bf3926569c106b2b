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
