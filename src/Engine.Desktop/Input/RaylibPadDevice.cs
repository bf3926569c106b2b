/*
 * Answers the engine's gamepad queries by asking raylib afresh on each call. The only thing kept
 * is a table from PadButton to raylib button, built once when the type is initialised. IsDown goes
 * through that table, while Axis chooses the stick axis with a switch.
 */
using Raylib_cs;

namespace BeatRider.Engine.Desktop;

/// <summary>The gamepads raylib reports, in the engine's button names; raylib's stick y is down-positive, ours up-positive.</summary>
sealed class RaylibPadDevice : IPadDevice
{
    static readonly GamepadButton[] ToRaylib = BuildButtonMap();

    public bool IsConnected(int pad) => Raylib.IsGamepadAvailable(pad);

    public string? Name(int pad) => Raylib.GetGamepadName_(pad);

    /// <summary>
    /// A button without a pair in the table holds GamepadButton.Unknown, raylib's zero value, and
    /// reads as up without raylib being asked.
    /// </summary>
    public bool IsDown(int pad, PadButton button) =>
        ToRaylib[(int)button] is var b && b != GamepadButton.Unknown && Raylib.IsGamepadButtonDown(pad, b);

    /// <summary>
    /// A stick pushed fully up is -1 in raylib and comes out as 1; axes without a case read 0.
    /// </summary>
    public float Axis(int pad, PadAxis axis) => axis switch
    {
        PadAxis.LeftX => Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX),
        PadAxis.LeftY => -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY),
        _ => 0,
    };

    static GamepadButton[] BuildButtonMap()
    {
        // Sized by the count of PadButton values but indexed by the value itself, so those values
        // must run from 0 without gaps.
        var map = new GamepadButton[Enum.GetValues<PadButton>().Length];
        (PadButton Engine, GamepadButton Raylib)[] named =
        [
            (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
            (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
            (PadButton.Up, GamepadButton.LeftFaceUp), (PadButton.Down, GamepadButton.LeftFaceDown),
            (PadButton.Left, GamepadButton.LeftFaceLeft), (PadButton.Right, GamepadButton.LeftFaceRight),
            (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
            (PadButton.LeftTrigger, GamepadButton.LeftTrigger2), (PadButton.RightTrigger, GamepadButton.RightTrigger2),
            (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Back, GamepadButton.MiddleLeft),
        ];
        foreach (var (engine, raylib) in named) map[(int)engine] = raylib;
        return map;
    }
}
