using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The rider's gamepad buttons, two for each action beside its keys: the D-pad and the left
/// stick move, A strikes and X is a second strike button, so one hand can keep a hold while the
/// other taps. Start is the game's own (pause) and B the menus' back; neither is a default here.
/// </summary>
public sealed class RiderPadButtons
{
    readonly PadButton[] buttons = new PadButton[KeySlot.All.Length];

    RiderPadButtons() { }

    public static RiderPadButtons Defaults { get; } = Build(
        (RiderAction.Up, PadButton.Up, PadButton.StickUp),
        (RiderAction.Down, PadButton.Down, PadButton.StickDown),
        (RiderAction.Left, PadButton.Left, PadButton.StickLeft),
        (RiderAction.Right, PadButton.Right, PadButton.StickRight),
        (RiderAction.Strike, PadButton.A, PadButton.X));

    public PadButton this[KeySlot slot] => buttons[slot.Index];

    public PadButton this[RiderAction action, bool second] => buttons[new KeySlot(action, second).Index];

    /// <summary>One of the action's buttons went down this frame on any pad.</summary>
    public bool WentDown(Input input, RiderAction action) =>
        input.Pads.WentDown(this[action, false]) || input.Pads.WentDown(this[action, true]);

    /// <summary>One of the action's buttons went up this frame on any pad.</summary>
    public bool WentUp(Input input, RiderAction action) =>
        input.Pads.WentUp(this[action, false]) || input.Pads.WentUp(this[action, true]);

    /// <summary>One of the action's buttons is held on any pad.</summary>
    public bool Held(Input input, RiderAction action) =>
        input.Pads.Held(this[action, false]) || input.Pads.Held(this[action, true]);

    static RiderPadButtons Build(params (RiderAction Action, PadButton First, PadButton Second)[] rows)
    {
        var result = new RiderPadButtons();
        foreach (var (action, first, second) in rows)
        {
            result.buttons[new KeySlot(action, false).Index] = first;
            result.buttons[new KeySlot(action, true).Index] = second;
        }
        return result;
    }
}
