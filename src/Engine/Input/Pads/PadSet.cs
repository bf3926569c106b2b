namespace BeatRider.Engine;

/// <summary>
/// The gamepads as seen by this frame: each pad's own state, the pads plugged in or pulled out
/// this frame, and questions about any pad at all (a press on any pad is the player's press).
/// </summary>
public sealed class PadSet
{
    /// <summary>Gamepads followed at once; a device numbers its pads from 0.</summary>
    public const int MaxPads = 4;

    public const float DefaultDeadZone = 0.2f;

    readonly PadState[] pads = new PadState[MaxPads];
    readonly List<int> connected = new(MaxPads);
    readonly List<int> disconnected = new(MaxPads);
    float deadZone = DefaultDeadZone;

    internal PadSet()
    {
        for (int i = 0; i < MaxPads; i++) pads[i] = new PadState(i) { DeadZone = deadZone };
    }

    /// <summary>Pad number <paramref name="index"/>, 0 to <see cref="MaxPads"/> - 1.</summary>
    public PadState this[int index] => pads[index];

    /// <summary>Radius of the sticks' dead zone, 0..<see cref="StickDeadZone.Max"/>; stick presses follow it from the stick's next move.</summary>
    public float DeadZone
    {
        get => deadZone;
        set
        {
            deadZone = float.IsFinite(value) ? Math.Clamp(value, 0, StickDeadZone.Max) : DefaultDeadZone;
            foreach (var pad in pads) pad.DeadZone = deadZone;
        }
    }

    /// <summary>Pads that were plugged in this frame, by number.</summary>
    public IReadOnlyList<int> Connected => connected;

    /// <summary>Pads that were pulled out this frame; what they held went up.</summary>
    public IReadOnlyList<int> Disconnected => disconnected;

    public bool AnyConnected
    {
        get
        {
            foreach (var pad in pads) if (pad.IsConnected) return true;
            return false;
        }
    }

    /// <summary>Held on any pad.</summary>
    public bool Held(PadButton button)
    {
        foreach (var pad in pads) if (pad.Held(button)) return true;
        return false;
    }

    /// <summary>Went down on any pad this frame.</summary>
    public bool WentDown(PadButton button) => TryGetDown(button, out _);

    /// <summary>Went up on any pad this frame.</summary>
    public bool WentUp(PadButton button) => TryGetUp(button, out _);

    /// <summary>Went up on any pad this frame, with the moment the latest such release arrived (the one that let go last).</summary>
    public bool TryGetUp(PadButton button, out double time)
    {
        time = double.NegativeInfinity;
        foreach (var pad in pads) if (pad.WentUp(button)) time = Math.Max(time, pad.UpTime(button));
        return !double.IsNegativeInfinity(time);
    }

    /// <summary>Went down on any pad this frame, with the moment the earliest such press arrived.</summary>
    public bool TryGetDown(PadButton button, out double time)
    {
        time = double.PositiveInfinity;
        foreach (var pad in pads) if (pad.WentDown(button)) time = Math.Min(time, pad.DownTime(button));
        return !double.IsPositiveInfinity(time);
    }

    /// <summary>A button that went down this frame on any pad, for screens that wait for "press a button".</summary>
    public bool TryGetAnyDown(out PadButton button)
    {
        foreach (var pad in pads) if (pad.TryGetAnyButtonDown(out button)) return true;
        button = PadButton.None;
        return false;
    }

    /// <summary>The stick axis of whichever pad is pushed furthest, after the dead zone.</summary>
    public float Axis(PadAxis axis)
    {
        float v = 0;
        foreach (var pad in pads)
        {
            float a = pad.Axis(axis);
            if (MathF.Abs(a) > MathF.Abs(v)) v = a;
        }
        return v;
    }

    /// <summary>Takes this frame's press and release of the button, on every pad, for one reader.</summary>
    public void Consume(PadButton button)
    {
        foreach (var pad in pads) pad.Consume(button);
    }

    /// <summary>
    /// Applies a frame's pad events in order; true when one of them pressed something. Nothing
    /// arrives after the frame that reads it: a later or missing time is the frame's own.
    /// </summary>
    internal bool BeginFrame(List<PadEvent> events, double frameTime)
    {
        connected.Clear();
        disconnected.Clear();
        foreach (var pad in pads) pad.BeginFrame();
        bool pressed = false;
        foreach (var e in events)
        {
            if ((uint)e.Pad >= MaxPads) continue;
            var pad = pads[e.Pad];
            double at = e.Time <= frameTime ? e.Time : frameTime;
            if (e.Kind == PadEventKind.Disconnected)
            {
                if (pad.Disconnect(at)) disconnected.Add(e.Pad);
                continue;
            }
            // A pad that reports anything is there, whether or not its arrival was reported first.
            if (pad.Connect(e.Name)) connected.Add(e.Pad);
            pressed |= e.Kind switch
            {
                PadEventKind.ButtonDown => pad.SetButton(e.Button, true, at),
                PadEventKind.ButtonUp => pad.SetButton(e.Button, false, at),
                PadEventKind.AxisMoved => pad.MoveAxis(e.Axis, e.Value, at),
                _ => false,
            };
        }
        return pressed;
    }
}
