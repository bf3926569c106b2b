using System.Numerics;

namespace BeatRider.Engine;

/// <summary>
/// Keys and mouse as seen by this frame. A key that went down and up between two frames counts
/// as both went down and went up in this frame. Named axes ("Horizontal", "Vertical") read -1,
/// 0 or 1 from their keys.
/// </summary>
public sealed class Input
{
    readonly HashSet<Key> held = new();
    readonly HashSet<Key> wentDown = new();
    readonly HashSet<Key> wentUp = new();
    readonly bool[] mouseHeld = new bool[3];
    readonly bool[] mouseDown = new bool[3];
    readonly bool[] mouseUp = new bool[3];
    readonly Dictionary<string, (Key[] Negative, Key[] Positive)> axes = new(StringComparer.Ordinal);
    readonly InputEvents events = new();
    readonly List<(Key, bool)> simulated = new();

    public Input()
    {
        BindAxis("Horizontal", [Key.Left, Key.A], [Key.Right, Key.D]);
        BindAxis("Vertical", [Key.Down, Key.S], [Key.Up, Key.W]);
    }

    /// <summary>Mouse position in window pixels, top-left origin.</summary>
    public Vector2 PointerPosition { get; private set; }

    public float ScrollDelta { get; private set; }

    /// <summary>Text typed this frame (printable characters only).</summary>
    public string TypedText { get; private set; } = "";

    readonly List<string> dropped = new();

    /// <summary>Files dropped onto the window this frame (full paths).</summary>
    public IReadOnlyList<string> DroppedFiles => dropped;

    public bool GetKey(Key key) => held.Contains(key);

    public bool GetKeyDown(Key key) => key != Key.None && wentDown.Contains(key);

    public bool GetKeyUp(Key key) => key != Key.None && wentUp.Contains(key);

    /// <summary>A key that went down this frame (any one of them, when several did), for screens that wait for "press a key".</summary>
    public bool TryGetAnyKeyDown(out Key key)
    {
        foreach (var k in wentDown)
        {
            key = k;
            return true;
        }
        key = Key.None;
        return false;
    }

    /// <summary>
    /// Takes this frame's press and release of the key for one reader (the user interface,
    /// say, when Space clicks a button), so that the rest of the frame does not see them.
    /// </summary>
    public void Consume(Key key)
    {
        wentDown.Remove(key);
        wentUp.Remove(key);
    }

    public bool GetMouseButton(MouseButton b) => mouseHeld[(int)b];

    public bool GetMouseButtonDown(MouseButton b) => mouseDown[(int)b];

    public bool GetMouseButtonUp(MouseButton b) => mouseUp[(int)b];

    /// <summary>
    /// Queues a key event from code (autoplay, on-screen controls) to be read with the next
    /// frame's input, after the devices' own events.
    /// </summary>
    public void Simulate(Key key, bool down) => simulated.Add((key, down));

    public void BindAxis(string name, Key[] negative, Key[] positive) => axes[name] = (negative, positive);

    /// <summary>
    /// -1, 0 or 1 for the named axis from the keys held, or pressed this frame (a tap that went
    /// down and up between two frames still counts for one); 0 for an unknown axis.
    /// </summary>
    public float GetAxis(string name)
    {
        if (!axes.TryGetValue(name, out var axis)) return 0;
        float v = 0;
        foreach (var k in axis.Positive) if (held.Contains(k) || wentDown.Contains(k)) { v += 1; break; }
        foreach (var k in axis.Negative) if (held.Contains(k) || wentDown.Contains(k)) { v -= 1; break; }
        return v;
    }

    internal void BeginFrame(IInputSource? source, GameTime time)
    {
        wentDown.Clear();
        wentUp.Clear();
        Array.Clear(mouseDown);
        Array.Clear(mouseUp);
        events.Clear();
        source?.Poll(events, time.UnscaledTimeAsDouble);
        events.Keys.AddRange(simulated);
        simulated.Clear();
        foreach (var (key, down) in events.Keys)
        {
            if (down)
            {
                if (held.Add(key)) wentDown.Add(key);
            }
            else if (held.Remove(key) || wentDown.Contains(key))
            {
                wentUp.Add(key);
            }
        }
        foreach (var (button, down) in events.MouseButtons)
        {
            int b = (int)button;
            if (down) { if (!mouseHeld[b]) mouseDown[b] = true; mouseHeld[b] = true; }
            else if (mouseHeld[b]) { mouseHeld[b] = false; mouseUp[b] = true; }
        }
        if (events.PointerPosition is { } p) PointerPosition = p;
        ScrollDelta = events.ScrollDelta;
        TypedText = events.TypedText.Length == 0 ? "" : events.TypedText.ToString();
        dropped.Clear();
        dropped.AddRange(events.DroppedFiles);
    }
}
