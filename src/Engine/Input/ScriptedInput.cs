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
        timed.Add((seconds, key, down));
        timed.Sort((a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>
    /// Reads a script of lines "SECONDS down|up KEY" (blank lines and lines starting with '#'
    /// are skipped). Errors name the line.
    /// </summary>
    public static ScriptedInput Parse(string script)
    {
        var input = new ScriptedInput();
        int lineNo = 0;
        foreach (var raw in script.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 3
                || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || t < 0
                || parts[1] is not ("down" or "up")
                || !Enum.TryParse<Key>(parts[2], ignoreCase: true, out var key))
                throw new FormatException($"input script line {lineNo}: expected 'SECONDS down|up KEY', got '{line}'");
            input.At(t, key, parts[1] == "down");
        }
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
