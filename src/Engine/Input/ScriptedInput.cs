using System.Globalization;
using System.Numerics;

namespace BeatRider.Engine;

/// <summary>
/// Input from code or from a timed script: events queued for the next frame, and events due at
/// given real times ("1.50 down Space", "2.0 down PadA", "2.5 axis LeftY -0.8" lines). Used by
/// tests, autoplay and the --input flag. A timed pad event carries its own time, the moment it
/// "arrived"; queued ones take the time of the frame that reads them.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    static readonly string ScriptForms = "'SECONDS down|up KEY', 'SECONDS down|up PADBUTTON [PAD]', 'SECONDS axis LeftX|LeftY VALUE [PAD]' or 'SECONDS connect|disconnect PAD'"
        + " (a time of zero or more seconds, one named key or pad button, a value from -1 to 1, a pad from 0 to " + (PadSet.MaxPads - 1) + ")";

    /// <summary>A key event, or a pad event when <see cref="Pad"/> is set.</summary>
    readonly record struct TimedEvent(double Time, Key Key, bool Down, PadEvent? Pad = null);

    readonly InputEvents queued = new();
    readonly List<TimedEvent> timed = new();
    int nextTimed;

    public void Press(Key key) => queued.Keys.Add((key, true));

    public void Release(Key key) => queued.Keys.Add((key, false));

    /// <summary>Down and up within one frame.</summary>
    public void Tap(Key key)
    {
        Press(key);
        Release(key);
    }

    public void Press(PadButton button, int pad = 0) => queued.Pads.Add(PadEvent.Press(pad, button, double.NaN));

    public void Release(PadButton button, int pad = 0) => queued.Pads.Add(PadEvent.Release(pad, button, double.NaN));

    /// <summary>Down and up within one frame.</summary>
    public void Tap(PadButton button, int pad = 0)
    {
        Press(button, pad);
        Release(button, pad);
    }

    public void MoveStick(PadAxis axis, float value, int pad = 0) => queued.Pads.Add(PadEvent.Move(pad, axis, value, double.NaN));

    public void ConnectPad(int pad, string? name = null) => queued.Pads.Add(PadEvent.Connect(pad, double.NaN, name));

    public void DisconnectPad(int pad) => queued.Pads.Add(PadEvent.Disconnect(pad, double.NaN));

    public void Type(string text) => queued.TypedText.Append(text);

    /// <summary>A file dropped onto the window, as the desktop reports it.</summary>
    public void Drop(string path) => queued.DroppedFiles.Add(path);

    public void MoveMouse(Vector2 windowPixels) => queued.PointerPosition = windowPixels;

    public void MouseButton(MouseButton button, bool down) => queued.MouseButtons.Add((button, down));

    public void Click(Vector2 windowPixels)
    {
        MoveMouse(windowPixels);
        MouseButton(Engine.MouseButton.Left, true);
        MouseButton(Engine.MouseButton.Left, false);
    }

    /// <summary>Queues a key event at a real time in seconds from the start.</summary>
    public void At(double seconds, Key key, bool down) => Insert(new TimedEvent(CheckedTime(seconds), key, down));

    /// <summary>Queues a pad event at its own time.</summary>
    public void At(PadEvent e) => Insert(new TimedEvent(CheckedTime(e.Time), Key.None, false, e));

    static double CheckedTime(double seconds) =>
        double.IsFinite(seconds) && seconds >= 0 ? seconds : throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a time of zero or more seconds");

    void Insert(TimedEvent e)
    {
        // Kept in time order; events at one time keep the order they were given in. Appending in
        // order (as scripts are written) costs nothing; an earlier time is inserted where it belongs.
        int at = timed.Count;
        while (at > nextTimed && timed[at - 1].Time > e.Time) at--;
        timed.Insert(at, e);
    }

    /// <summary>A script of a few thousand presses fits many times over; a bigger file is read no further.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Reads a script file (see <see cref="Parse"/>).</summary>
    /// <exception cref="InvalidDataException">The file is too large or not UTF-8 text.</exception>
    /// <exception cref="FormatException">A line is not a timed key or pad event; the message names it.</exception>
    public static ScriptedInput Load(string path) => Parse(BoundedFile.ReadAllText(path, MaxFileBytes));

    /// <summary>
    /// Reads a script of lines in the forms of <see cref="ScriptForms"/> (blank lines and lines
    /// starting with '#' are skipped). Errors name the line. Lines may come in any order: they
    /// are sorted once, events at one time keeping their order in the script.
    /// </summary>
    public static ScriptedInput Parse(string script)
    {
        var events = new List<TimedEvent>();
        int lineNo = 0;
        foreach (var raw in script.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            events.Add(ParseLine(line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                ?? throw new FormatException($"input script line {lineNo}: expected {ScriptForms}, got '{LogText.Escape(line)}'"));
        }
        var input = new ScriptedInput();
        // OrderBy is a stable sort (List.Sort is not), so the line order breaks ties.
        input.timed.AddRange(events.OrderBy(e => e.Time));
        return input;
    }

    static TimedEvent? ParseLine(string[] parts)
    {
        if (parts.Length < 2 || !TryParseNumber(parts[0], out var t) || t < 0) return null;
        switch (parts[1])
        {
            case "down" or "up" when parts.Length is 3 or 4 && InputBinding.TryParse(parts[2], out var binding):
                bool down = parts[1] == "down";
                if (!binding.IsPad) return parts.Length == 3 ? new TimedEvent(t, binding.Key, down) : null;
                if (!TryParseOptionalPad(parts, 3, out int pad)) return null;
                return Pad(down ? PadEvent.Press(pad, binding.PadButton, t) : PadEvent.Release(pad, binding.PadButton, t));
            case "axis" when parts.Length is 4 or 5 && TryParseAxis(parts[2], out var axis)
                && TryParseNumber(parts[3], out var value) && value is >= -1 and <= 1 && TryParseOptionalPad(parts, 4, out int axisPad):
                return Pad(PadEvent.Move(axisPad, axis, (float)value, t));
            case "connect" or "disconnect" when parts.Length == 3 && TryParsePad(parts[2], out int plugged):
                return Pad(parts[1] == "connect" ? PadEvent.Connect(plugged, t) : PadEvent.Disconnect(plugged, t));
            default:
                return null;
        }
    }

    static TimedEvent Pad(PadEvent e) => new(e.Time, Key.None, false, e);

    static bool TryParseNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    /// <summary>The pad number at <paramref name="index"/>, or pad 0 when the line ends before it.</summary>
    static bool TryParseOptionalPad(string[] parts, int index, out int pad)
    {
        pad = 0;
        return index >= parts.Length || TryParsePad(parts[index], out pad);
    }

    static bool TryParsePad(string text, out int pad) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out pad) && pad < PadSet.MaxPads;

    static bool TryParseAxis(string text, out PadAxis axis)
    {
        foreach (var a in Enum.GetValues<PadAxis>())
            if (string.Equals(a.ToString(), text, StringComparison.OrdinalIgnoreCase))
            {
                axis = a;
                return true;
            }
        axis = default;
        return false;
    }

    public void Poll(InputEvents into, double realTime)
    {
        // Timed events are due once the clock of the frame being read has reached them.
        while (nextTimed < timed.Count && timed[nextTimed].Time <= realTime + 1e-9)
        {
            var e = timed[nextTimed++];
            if (e.Pad is { } pad) into.Pads.Add(pad);
            else into.Keys.Add((e.Key, e.Down));
        }
        foreach (var e in queued.Pads) into.Pads.Add(e with { Time = realTime });
        queued.Pads.Clear();
        into.Append(queued);
        queued.Clear();
    }
}
