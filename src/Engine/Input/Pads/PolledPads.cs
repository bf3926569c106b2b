namespace BeatRider.Engine;

/// <summary>A gamepad driver that is read by asking for the state now, not by events.</summary>
public interface IPadDevice
{
    bool IsConnected(int pad);

    /// <summary>The device's name for the pad, read once when it connects.</summary>
    string? Name(int pad);

    bool IsDown(int pad, PadButton button);

    /// <summary>-1..1, right and up positive.</summary>
    float Axis(int pad, PadAxis axis);
}

/// <summary>
/// Turns a polled pad driver into pad events: what changed since the last poll, each timed by
/// the poll that saw it (connections, buttons, stick moves). The stick's directions are left
/// to <see cref="Input"/>, which derives them from the axes.
/// </summary>
public sealed class PolledPads(IPadDevice device) : IInputSource
{
    /// <summary>A stick wobble smaller than this is not reported.</summary>
    const float AxisStep = 1f / 512;

    static readonly PadButton[] DeviceButtons =
    [
        PadButton.A, PadButton.B, PadButton.X, PadButton.Y,
        PadButton.Up, PadButton.Down, PadButton.Left, PadButton.Right,
        PadButton.LeftShoulder, PadButton.RightShoulder, PadButton.LeftTrigger, PadButton.RightTrigger,
        PadButton.Start, PadButton.Back,
    ];

    static readonly PadAxis[] Axes = Enum.GetValues<PadAxis>();

    readonly bool[] connected = new bool[PadSet.MaxPads];
    readonly bool[,] held = new bool[PadSet.MaxPads, DeviceButtons.Length];
    readonly float[,] axes = new float[PadSet.MaxPads, Axes.Length];

    public void Poll(InputEvents into, double realTime)
    {
        for (int pad = 0; pad < PadSet.MaxPads; pad++)
        {
            if (!device.IsConnected(pad))
            {
                if (connected[pad]) Forget(pad, into, realTime);
                continue;
            }
            if (!connected[pad])
            {
                connected[pad] = true;
                into.Pads.Add(PadEvent.Connect(pad, realTime, device.Name(pad)));
            }
            ReadButtons(pad, into, realTime);
            ReadAxes(pad, into, realTime);
        }
    }

    void ReadButtons(int pad, InputEvents into, double time)
    {
        for (int i = 0; i < DeviceButtons.Length; i++)
        {
            bool down = device.IsDown(pad, DeviceButtons[i]);
            if (down == held[pad, i]) continue;
            held[pad, i] = down;
            into.Pads.Add(down ? PadEvent.Press(pad, DeviceButtons[i], time) : PadEvent.Release(pad, DeviceButtons[i], time));
        }
    }

    void ReadAxes(int pad, InputEvents into, double time)
    {
        for (int i = 0; i < Axes.Length; i++)
        {
            float value = device.Axis(pad, Axes[i]);
            if (!float.IsFinite(value)) value = 0;
            // Back to rest is always reported, however small the step.
            if (MathF.Abs(value - axes[pad, i]) < AxisStep && !(value == 0 && axes[pad, i] != 0)) continue;
            axes[pad, i] = value;
            into.Pads.Add(PadEvent.Move(pad, Axes[i], value, time));
        }
    }

    /// <summary>The pad went away: said once; <see cref="Input"/> lets go of what it held.</summary>
    void Forget(int pad, InputEvents into, double time)
    {
        connected[pad] = false;
        for (int i = 0; i < DeviceButtons.Length; i++) held[pad, i] = false;
        for (int i = 0; i < Axes.Length; i++) axes[pad, i] = 0;
        into.Pads.Add(PadEvent.Disconnect(pad, time));
    }
}
