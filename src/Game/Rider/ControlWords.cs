using System.Text;

namespace BeatRider.Game;

/// <summary>
/// A level's text that names the rider's controls by placeholder ("{attack} strikes"), the names
/// of the level file's keys: each filled with the key or pad button in force for its action, so
/// the words follow the player's bindings and the device in use.
/// </summary>
public static class ControlWords
{
    static readonly (string Placeholder, RiderAction Action)[] Actions =
    [
        ("{up}", RiderAction.Up), ("{down}", RiderAction.Down), ("{left}", RiderAction.Left),
        ("{right}", RiderAction.Right), ("{attack}", RiderAction.Strike),
    ];

    const string Pause = "{pause}";

    /// <summary>Whether the text names a control by placeholder.</summary>
    public static bool Names(string text)
    {
        foreach (var (placeholder, _) in Actions)
            if (text.Contains(placeholder, StringComparison.Ordinal)) return true;
        return text.Contains(Pause, StringComparison.Ordinal);
    }

    /// <summary>The text with each placeholder replaced by its binding's name; anything else in braces stays as written.</summary>
    public static string Fill(string text, RiderBindings bindings)
    {
        if (!Names(text)) return text;
        var filled = new StringBuilder(text);
        foreach (var (placeholder, action) in Actions) filled.Replace(placeholder, bindings.Name(action));
        return filled.Replace(Pause, bindings.Device.PauseLabel).ToString();
    }
}
