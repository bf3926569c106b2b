using System.Numerics;

namespace BeatRider.Engine;

/// <summary>
/// Keys, mouse and gamepads as seen by this frame. A key or pad button that went down and up
/// between two frames counts as both went down and went up in this frame. Named axes
/// ("Horizontal", "Vertical") read -1, 0 or 1 from their keys and pad buttons (the D-pad and the
/// stick's directions).
/// </summary>
public sealed class Input
{
    readonly HashSet<Key> held = new();
    readonly HashSet<Key> wentDown = new();
    readonly HashSet<Key> wentUp = new();
    readonly bool[] mouseHeld = new bool[3];
    readonly bool[] mouseDown = new bool[3];
    readonly bool[] mouseUp = new bool[3];
    readonly Dictionary<string, (InputBinding[] Negative, InputBinding[] Positive)> axes = new(StringComparer.Ordinal);
    readonly InputEvents events = new();
    readonly List<(Key, bool)> simulated = new();

    public Input()
    {
        BindAxis("Horizontal", [Key.Left, Key.A, PadButton.Left, PadButton.StickLeft], [Key.Right, Key.D, PadButton.Right, PadButton.StickRight]);
        BindAxis("Vertical", [Key.Down, Key.S, PadButton.Down, PadButton.StickDown], [Key.Up, Key.W, PadButton.Up, PadButton.StickUp]);
    }

    /// <summary>The gamepads.</summary>
    public PadSet Pads { get; } = new();

    /// <summary>The device the player last pressed something on (simulated keys do not count).</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.KeyboardMouse;

    /// <summary>Mouse position in window pixels, top-left origin.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The player moved the pointer this frame (where it rested as the window opened is no move).</summary>
    public bool PointerMoved { get; private set; }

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

    /// <summary>The key, or the pad button on any pad, is held.</summary>
    public bool Get(InputBinding binding) => binding.IsPad ? Pads.Held(binding.PadButton) : GetKey(binding.Key);

    public bool GetDown(InputBinding binding) => binding.IsPad ? Pads.WentDown(binding.PadButton) : GetKeyDown(binding.Key);

    public bool GetUp(InputBinding binding) => binding.IsPad ? Pads.WentUp(binding.PadButton) : GetKeyUp(binding.Key);

    /// <summary>Takes this frame's press and release of the key or the pad button for one reader.</summary>
    public void Consume(InputBinding binding)
    {
        if (binding.IsPad) Pads.Consume(binding.PadButton);
        else Consume(binding.Key);
    }

    public bool GetMouseButton(MouseButton b) => mouseHeld[(int)b];

    public bool GetMouseButtonDown(MouseButton b) => mouseDown[(int)b];

    public bool GetMouseButtonUp(MouseButton b) => mouseUp[(int)b];

    /// <summary>
    /// Queues a key event from code (autoplay, on-screen controls) to be read with the next
    /// frame's input, after the devices' own events.
    /// </summary>
    public void Simulate(Key key, bool down) => simulated.Add((key, down));

    public void BindAxis(string name, InputBinding[] negative, InputBinding[] positive) => axes[name] = (negative, positive);

    /// <summary>
    /// -1, 0 or 1 for the named axis from the keys and pad buttons held, or pressed this frame (a
    /// tap that went down and up between two frames still counts for one); 0 for an unknown axis.
    /// </summary>
    public float GetAxis(string name)
    {
        if (!axes.TryGetValue(name, out var axis)) return 0;
        float v = 0;
        if (AnyHeldOrPressed(axis.Positive)) v += 1;
        if (AnyHeldOrPressed(axis.Negative)) v -= 1;
        return v;
    }

    bool AnyHeldOrPressed(InputBinding[] bindings)
    {
        foreach (var b in bindings) if (Get(b) || GetDown(b)) return true;
        return false;
    }

    internal void BeginFrame(IInputSource? source, GameTime time)
    {
        wentDown.Clear();
        wentUp.Clear();
        Array.Clear(mouseDown);
        Array.Clear(mouseUp);
        events.Clear();
        source?.Poll(events, time.UnscaledTimeAsDouble);
        bool keyboardMouseUsed = UsedKeyboardOrMouse(events);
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
        PointerMoved = events.PointerPosition is { } p && !events.PointerAtRest && p != PointerPosition;
        if (events.PointerPosition is { } at) PointerPosition = at;
        ScrollDelta = events.ScrollDelta;
        TypedText = events.TypedText.Length == 0 ? "" : events.TypedText.ToString();
        dropped.Clear();
        dropped.AddRange(events.DroppedFiles);
        bool padUsed = Pads.BeginFrame(events.Pads, time.UnscaledTimeAsDouble);
        // Both in one frame: the device that was not the last one is the newer.
        if (keyboardMouseUsed && padUsed) LastDevice = LastDevice == InputDevice.Pad ? InputDevice.KeyboardMouse : InputDevice.Pad;
        else if (keyboardMouseUsed) LastDevice = InputDevice.KeyboardMouse;
        else if (padUsed) LastDevice = InputDevice.Pad;
    }

    static bool UsedKeyboardOrMouse(InputEvents e)
    {
        foreach (var (_, down) in e.Keys) if (down) return true;
        foreach (var (_, down) in e.MouseButtons) if (down) return true;
        return (e.PointerPosition is not null && !e.PointerAtRest) || e.ScrollDelta != 0 || e.TypedText.Length > 0;
    }
}
