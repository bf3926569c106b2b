namespace BeatRider.Engine;

public enum PadEventKind { Connected, Disconnected, ButtonDown, ButtonUp, AxisMoved }

/// <summary>
/// One thing a gamepad did, with the moment it arrived on the clock the input is polled on
/// (real seconds since the start).
/// </summary>
public readonly record struct PadEvent(PadEventKind Kind, int Pad, double Time, PadButton Button = PadButton.None, PadAxis Axis = PadAxis.LeftX, float Value = 0, string? Name = null)
{
    public static PadEvent Connect(int pad, double time, string? name = null) => new(PadEventKind.Connected, pad, time, Name: name);

    public static PadEvent Disconnect(int pad, double time) => new(PadEventKind.Disconnected, pad, time);

    public static PadEvent Press(int pad, PadButton button, double time) => new(PadEventKind.ButtonDown, pad, time, button);

    public static PadEvent Release(int pad, PadButton button, double time) => new(PadEventKind.ButtonUp, pad, time, button);

    public static PadEvent Move(int pad, PadAxis axis, float value, double time) => new(PadEventKind.AxisMoved, pad, time, Axis: axis, Value: value);
}
