using System.Globalization;
using System.Numerics;

namespace BeatRider.Engine;

/// <summary>
/// Input from code or from a timed script: events queued for the next frame, and events due at
/// given real times ("1.50 down Space" lines). Used by tests, autoplay and the --input flag.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    readonly InputEvents queued = new();
    readonly List<(double Time, Key Key, bool Down)> timed = new();
    int nextTimed;

    public void Press(Key key) => queued.Keys.Add((key, true));

    public void Release(Key key) => queued.Keys.Add((key, false));

    /// <summary>Down and up within one frame.</summary>
    public void Tap(Key key)
    {
        Press(key);
        Release(key);
    }

    public void Type(string text) => queued.TypedText.Append(text);

    public void MoveMouse(Vector2 windowPixels) => queued.PointerPosition = windowPixels;

    public void MouseButton(MouseButton button, bool down) => queued.MouseButtons.Add((button, down));

    public void Click(Vector2 windowPixels)
    {
        MoveMouse(windowPixels);
        MouseButton(Engine.MouseButton.Left, true);
        MouseButton(Engine.MouseButton.Left, false);
    }

    /// <summary>Queues a key event at a real time in seconds from the start.</summary>
    public void At(double seconds, Key key, bool down)
    {
        if (!double.IsFinite(seconds) || seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a time of zero or more seconds");
        // Kept in time order; events at one time keep the order they were given in. Appending in
        // order (as scripts are written) costs nothing; an earlier time is inserted where it belongs.
        int at = timed.Count;
        while (at > nextTimed && timed[at - 1].Time > seconds) at--;
        timed.Insert(at, (seconds, key, down));
    }

    /// <summary>A script of a few thousand presses fits many times over; a bigger file is read no further.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Reads a script file (see <see cref="Parse"/>).</summary>
    /// <exception cref="InvalidDataException">The file is too large or not UTF-8 text.</exception>
    /// <exception cref="FormatException">A line is not a timed key event; the message names it.</exception>
    public static ScriptedInput Load(string path) => Parse(BoundedFile.ReadAllText(path, MaxFileBytes));

    /// <summary>
    /// Reads a script of lines "SECONDS down|up KEY" (blank lines and lines starting with '#'
    /// are skipped); KEY is one named key. Errors name the line. Lines may come in any order:
    /// they are sorted once, events at one time keeping their order in the script.
    /// </summary>
    public static ScriptedInput Parse(string script)
    {
        var events = new List<(double Time, Key Key, bool Down)>();
        int lineNo = 0;
        foreach (var raw in script.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 3
                || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || !double.IsFinite(t) || t < 0
                || parts[1] is not ("down" or "up")
                || !KeyName.TryParse(parts[2], out var key))
                throw new FormatException($"input script line {lineNo}: expected 'SECONDS down|up KEY' (a time of zero or more seconds, one named key), got '{LogText.Escape(line)}'");
            events.Add((t, key, parts[1] == "down"));
        }
        var input = new ScriptedInput();
        // OrderBy is a stable sort (List.Sort is not), so the line order breaks ties.
        input.timed.AddRange(events.OrderBy(e => e.Time));
        return input;
    }

    public void Poll(InputEvents into, double realTime)
    {
        // Timed events are due once the clock of the frame being read has reached them.
        while (nextTimed < timed.Count && timed[nextTimed].Time <= realTime + 1e-9)
        {
            var (_, key, down) = timed[nextTimed++];
            into.Keys.Add((key, down));
        }
        into.Keys.AddRange(queued.Keys);
        into.MouseButtons.AddRange(queued.MouseButtons);
        into.TypedText.Append(queued.TypedText);
        if (queued.PointerPosition is { } p) into.PointerPosition = p;
        queued.Clear();
    }
}
