using System.Numerics;

namespace BeatRider.Engine;

/// <summary>
/// One gamepad as seen by this frame, like the keys: buttons held, gone down and gone up (a
/// press and release between two frames counts as both), each with the moment it happened; the
/// left stick after the dead zone; and whether the pad is there at all.
/// </summary>
public sealed class PadState
{
    /// <summary>How far a stick direction must be pushed (after the dead zone) to press it.</summary>
    public const float StickPressAt = 0.5f;

    /// <summary>
    /// A pressed stick direction lets go only below this, lower than the press, so that a stick
    /// resting near the threshold does not press over and over.
    /// </summary>
    public const float StickReleaseBelow = 0.35f;

    static readonly int ButtonCount = Enum.GetValues<PadButton>().Length;
    static readonly int AxisCount = Enum.GetValues<PadAxis>().Length;

    readonly bool[] held = new bool[ButtonCount];
    readonly bool[] wentDown = new bool[ButtonCount];
    readonly bool[] wentUp = new bool[ButtonCount];
    readonly double[] downTime = new double[ButtonCount];
    readonly double[] upTime = new double[ButtonCount];
    readonly float[] raw = new float[AxisCount];

    internal PadState(int index) => Index = index;

    public int Index { get; }

    public bool IsConnected { get; private set; }

    /// <summary>The name the device gave when it connected; empty when it gave none.</summary>
    public string Name { get; private set; } = "";

    /// <summary>Radius of the stick's dead zone, 0..<see cref="StickDeadZone.Max"/>.</summary>
    internal float DeadZone { get; set; }

    public bool Held(PadButton button) => held[(int)button];

    public bool WentDown(PadButton button) => wentDown[(int)button];

    public bool WentUp(PadButton button) => wentUp[(int)button];

    /// <summary>When this frame's press of the button arrived; NaN when it did not go down this frame.</summary>
    public double DownTime(PadButton button) => wentDown[(int)button] ? downTime[(int)button] : double.NaN;

    /// <summary>When this frame's release of the button arrived; NaN when it did not go up this frame.</summary>
    public double UpTime(PadButton button) => wentUp[(int)button] ? upTime[(int)button] : double.NaN;

    /// <summary>The stick after the dead zone, -1..1.</summary>
    public float Axis(PadAxis axis) => axis == PadAxis.LeftX ? Stick.X : Stick.Y;

    /// <summary>The stick as the device reports it, -1..1.</summary>
    public float RawAxis(PadAxis axis) => raw[(int)axis];

    /// <summary>The stick after the dead zone (right and up positive), length at most 1.</summary>
    public Vector2 Stick => StickDeadZone.Apply(new Vector2(raw[(int)PadAxis.LeftX], raw[(int)PadAxis.LeftY]), DeadZone);

    /// <summary>A button that went down this frame (the first one in button order), for "press a button" screens.</summary>
    public bool TryGetAnyButtonDown(out PadButton button)
    {
        for (int b = 1; b < ButtonCount; b++)
            if (wentDown[b])
            {
                button = (PadButton)b;
                return true;
            }
        button = PadButton.None;
        return false;
    }

    internal void Consume(PadButton button)
    {
        wentDown[(int)button] = false;
        wentUp[(int)button] = false;
    }

    internal void BeginFrame()
    {
        Array.Clear(wentDown);
        Array.Clear(wentUp);
    }

    /// <summary>Connects the pad; false when it already was.</summary>
    internal bool Connect(string? name)
    {
        if (name is not null) Name = name;
        if (IsConnected) return false;
        IsConnected = true;
        return true;
    }

    /// <summary>Lets go of everything it held (at that moment) and forgets the stick; false when it was not connected.</summary>
    internal bool Disconnect(double time)
    {
        if (!IsConnected) return false;
        for (int b = 1; b < ButtonCount; b++) SetButton((PadButton)b, false, time);
        Array.Clear(raw);
        IsConnected = false;
        return true;
    }

    /// <summary>Applies a button event; true when it pressed the button (it was not held).</summary>
    internal bool SetButton(PadButton button, bool down, double time)
    {
        int b = (int)button;
        if (button == PadButton.None || b >= ButtonCount) return false;
        if (down)
        {
            if (held[b]) return false;
            held[b] = true;
            // A second press in one frame keeps the first one's time: that one is judged.
            if (!wentDown[b]) downTime[b] = time;
            wentDown[b] = true;
            return true;
        }
        if (!held[b]) return false;
        held[b] = false;
        wentUp[b] = true;
        upTime[b] = time;
        return false;
    }

    /// <summary>Moves a stick axis; true when that pressed a stick direction.</summary>
    internal bool MoveAxis(PadAxis axis, float value, double time)
    {
        if ((int)axis >= AxisCount) return false;
        raw[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1, 1) : 0;
        var stick = Stick;
        bool pressed = false;
        pressed |= FollowStick(PadButton.StickRight, stick.X, time);
        pressed |= FollowStick(PadButton.StickLeft, -stick.X, time);
        pressed |= FollowStick(PadButton.StickUp, stick.Y, time);
        pressed |= FollowStick(PadButton.StickDown, -stick.Y, time);
        return pressed;
    }

    bool FollowStick(PadButton direction, float push, double time)
    {
        if (!held[(int)direction]) return push >= StickPressAt && SetButton(direction, true, time);
        if (push < StickReleaseBelow) SetButton(direction, false, time);
        return false;
    }
}
