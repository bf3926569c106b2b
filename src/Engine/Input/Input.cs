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
    /// <summary>Gamepads followed at once; a device numbers its pads from 0.</summary>
    public const int MaxPads = 4;

    public const float DefaultPadDeadZone = 0.2f;

    readonly HashSet<Key> held = new();
    readonly HashSet<Key> wentDown = new();
    readonly HashSet<Key> wentUp = new();
    readonly bool[] mouseHeld = new bool[3];
    readonly bool[] mouseDown = new bool[3];
    readonly bool[] mouseUp = new bool[3];
    readonly Dictionary<string, (InputBinding[] Negative, InputBinding[] Positive)> axes = new(StringComparer.Ordinal);
    readonly InputEvents events = new();
    readonly List<(Key, bool)> simulated = new();
    readonly PadState[] pads = new PadState[MaxPads];
    readonly List<int> padsConnected = new(MaxPads);
    readonly List<int> padsDisconnected = new(MaxPads);
    float padDeadZone = DefaultPadDeadZone;

    public Input()
    {
        for (int i = 0; i < MaxPads; i++) pads[i] = new PadState(i) { DeadZone = padDeadZone };
        BindAxis("Horizontal", [Key.Left, Key.A, PadButton.Left, PadButton.StickLeft], [Key.Right, Key.D, PadButton.Right, PadButton.StickRight]);
        BindAxis("Vertical", [Key.Down, Key.S, PadButton.Down, PadButton.StickDown], [Key.Up, Key.W, PadButton.Up, PadButton.StickUp]);
    }

    /// <summary>The device the player last pressed something on (simulated keys do not count).</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.KeyboardMouse;

    /// <summary>Radius of the sticks' dead zone, 0..<see cref="StickDeadZone.Max"/>; stick presses follow it from the stick's next move.</summary>
    public float PadDeadZone
    {
        get => padDeadZone;
        set
        {
            padDeadZone = float.IsFinite(value) ? Math.Clamp(value, 0, StickDeadZone.Max) : DefaultPadDeadZone;
            foreach (var pad in pads) pad.DeadZone = padDeadZone;
        }
    }

    /// <summary>Pad number <paramref name="index"/> (0 to <see cref="MaxPads"/> - 1).</summary>
    public PadState Pad(int index) => pads[index];

    /// <summary>Pads that connected this frame (hot-plug), by number.</summary>
    public IReadOnlyList<int> PadsConnected => padsConnected;

    /// <summary>Pads that went away this frame; what they held went up.</summary>
    public IReadOnlyList<int> PadsDisconnected => padsDisconnected;

    public bool AnyPadConnected
    {
        get
        {
            foreach (var pad in pads) if (pad.IsConnected) return true;
            return false;
        }
    }

    /// <summary>Mouse position in window pixels, top-left origin.</summary>
    public Vector2 PointerPosition { get; private set; }

    public float ScrollDelta { get; private set; }

    /// <summary>Text typed this frame (printable characters only).</summary>
    public string TypedText { get; private set; } = "";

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

    /// <summary>Held on any pad.</summary>
    public bool GetPadButton(PadButton button)
    {
        foreach (var pad in pads) if (pad.Held(button)) return true;
        return false;
    }

    /// <summary>Went down on any pad this frame.</summary>
    public bool GetPadButtonDown(PadButton button) => TryGetPadButtonDown(button, out _);

    /// <summary>Went up on any pad this frame.</summary>
    public bool GetPadButtonUp(PadButton button)
    {
        foreach (var pad in pads) if (pad.WentUp(button)) return true;
        return false;
    }

    /// <summary>Went down on any pad this frame, with the moment the earliest such press arrived.</summary>
    public bool TryGetPadButtonDown(PadButton button, out double time)
    {
        time = double.PositiveInfinity;
        foreach (var pad in pads) if (pad.WentDown(button)) time = Math.Min(time, pad.DownTime(button));
        return !double.IsPositiveInfinity(time);
    }

    /// <summary>A pad button that went down this frame on any pad, for screens that wait for "press a button".</summary>
    public bool TryGetAnyPadButtonDown(out PadButton button)
    {
        foreach (var pad in pads) if (pad.TryGetAnyButtonDown(out button)) return true;
        button = PadButton.None;
        return false;
    }

    /// <summary>The stick axis of whichever pad is pushed furthest, after the dead zone.</summary>
    public float GetPadAxis(PadAxis axis)
    {
        float v = 0;
        foreach (var pad in pads)
        {
            float a = pad.Axis(axis);
            if (MathF.Abs(a) > MathF.Abs(v)) v = a;
        }
        return v;
    }

    /// <summary>Takes this frame's press and release of the pad button, on every pad, for one reader.</summary>
    public void Consume(PadButton button)
    {
        foreach (var pad in pads) pad.Consume(button);
    }

    /// <summary>The key, or the pad button on any pad, is held.</summary>
    public bool Get(InputBinding binding) => binding.IsPad ? GetPadButton(binding.PadButton) : GetKey(binding.Key);

    public bool GetDown(InputBinding binding) => binding.IsPad ? GetPadButtonDown(binding.PadButton) : GetKeyDown(binding.Key);

    public bool GetUp(InputBinding binding) => binding.IsPad ? GetPadButtonUp(binding.PadButton) : GetKeyUp(binding.Key);

    public void Consume(InputBinding binding)
    {
        if (binding.IsPad) Consume(binding.PadButton);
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
        if (events.PointerPosition is { } p) PointerPosition = p;
        ScrollDelta = events.ScrollDelta;
        TypedText = events.TypedText.Length == 0 ? "" : events.TypedText.ToString();
        bool padUsed = ApplyPadEvents();
        // Both in one frame: the device that was not the last one is the newer.
        if (keyboardMouseUsed && padUsed) LastDevice = LastDevice == InputDevice.Pad ? InputDevice.KeyboardMouse : InputDevice.Pad;
        else if (keyboardMouseUsed) LastDevice = InputDevice.KeyboardMouse;
        else if (padUsed) LastDevice = InputDevice.Pad;
    }

    static bool UsedKeyboardOrMouse(InputEvents e)
    {
        foreach (var (_, down) in e.Keys) if (down) return true;
        foreach (var (_, down) in e.MouseButtons) if (down) return true;
        return e.PointerPosition is not null || e.ScrollDelta != 0 || e.TypedText.Length > 0;
    }

    /// <summary>Applies the pads' events in order; true when one of them pressed something.</summary>
    bool ApplyPadEvents()
    {
        padsConnected.Clear();
        padsDisconnected.Clear();
        foreach (var pad in pads) pad.BeginFrame();
        bool pressed = false;
        foreach (var e in events.Pads)
        {
            if ((uint)e.Pad >= MaxPads) continue;
            var pad = pads[e.Pad];
            if (e.Kind == PadEventKind.Disconnected)
            {
                if (pad.Disconnect(e.Time)) padsDisconnected.Add(e.Pad);
                continue;
            }
            // A pad that reports anything is there, whether or not its arrival was reported first.
            if (pad.Connect(e.Name)) padsConnected.Add(e.Pad);
            pressed |= e.Kind switch
            {
                PadEventKind.ButtonDown => pad.SetButton(e.Button, true, e.Time),
                PadEventKind.ButtonUp => pad.SetButton(e.Button, false, e.Time),
                PadEventKind.AxisMoved => pad.MoveAxis(e.Axis, e.Value, e.Time),
                _ => false,
            };
        }
        return pressed;
    }
}
