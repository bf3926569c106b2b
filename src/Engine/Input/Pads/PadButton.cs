namespace BeatRider.Engine;

/// <summary>
/// Gamepad buttons the game knows, named by place rather than by any maker's labels: A is the
/// bottom face button, B the right, X the left, Y the top. The four stick directions are buttons
/// too: they go down when the left stick is pushed past the press threshold that way.
/// </summary>
public enum PadButton
{
    None = 0,
    A, B, X, Y,
    Up, Down, Left, Right,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Start, Back,
    StickUp, StickDown, StickLeft, StickRight,
}

/// <summary>The left stick's axes, each -1..1: right and up are positive.</summary>
public enum PadAxis { LeftX, LeftY }

/// <summary>Which kind of device the player used last, so on-screen hints can show its buttons.</summary>
public enum InputDevice { KeyboardMouse, Pad }
