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

    /// <summary>One of the action's buttons went down this frame on any pad, with the moment the first such press arrived.</summary>
    public bool TryGetDown(Input input, RiderAction action, out double time)
    {
        bool first = input.Pads.TryGetDown(this[action, false], out var a);
        bool second = input.Pads.TryGetDown(this[action, true], out var b);
        time = first && second ? Math.Min(a, b) : first ? a : b;
        return first || second;
    }

    /// <summary>One of the action's buttons went up this frame on any pad, with the moment the last such release arrived.</summary>
    public bool TryGetUp(Input input, RiderAction action, out double time)
    {
        bool first = input.Pads.TryGetUp(this[action, false], out var a);
        bool second = input.Pads.TryGetUp(this[action, true], out var b);
        time = first && second ? Math.Max(a, b) : first ? a : b;
        return first || second;
    }

    /// <summary>One of the action's buttons went up this frame on any pad.</summary>
    public bool WentUp(Input input, RiderAction action) =>
        input.Pads.WentUp(this[action, false]) || input.Pads.WentUp(this[action, true]);

    /// <summary>One of the action's buttons is held on any pad.</summary>
    public bool Held(Input input, RiderAction action) =>
        input.Pads.Held(this[action, false]) || input.Pads.Held(this[action, true]);

    /// <summary>
    /// The buttons in force: the player's bindings, then the defaults in the slots left to them,
    /// each button in one slot at most (a binding wins over another slot's default).
    /// </summary>
    public static RiderPadButtons Resolve(PlayerPads bound)
    {
        var result = new RiderPadButtons();
        foreach (var slot in KeySlot.All)
            if (bound.TryGet(slot, out var button) && PadControls.UseOf(button) is null && !result.Has(button))
                result.buttons[slot.Index] = button;
        foreach (var slot in KeySlot.All)
            if (!bound.TryGet(slot, out _) && !result.Has(Defaults[slot])) result.buttons[slot.Index] = Defaults[slot];
        return result;
    }

    /// <summary>Why the button cannot go into the slot, in words for the player; null when it can.</summary>
    public string? Refusal(KeySlot slot, PadButton button)
    {
        if (PadControls.UseOf(button) is { } use) return $"{Label(button)} is kept by the game for {use}; choose another button.";
        foreach (var other in KeySlot.All)
            if (other != slot && buttons[other.Index] == button)
                return $"{Label(button)} already does {RiderKeys.ActionLabel(other.Action)}; choose another button or rebind that first.";
        return null;
    }

    /// <summary>
    /// The bindings as read from settings.json with each one the Settings screen would refuse (a
    /// button the game keeps, or one an earlier binding has) put back on its default, said through
    /// <paramref name="warn"/>.
    /// </summary>
    public static PlayerPads Checked(PlayerPads bound, Action<string> warn)
    {
        var kept = bound;
        var taken = new Dictionary<PadButton, KeySlot>();
        foreach (var slot in KeySlot.All)
        {
            if (!bound.TryGet(slot, out var button) || button == PadButton.None) continue;
            string? why = PadControls.UseOf(button) is { } use ? $"the game keeps {Label(button)} for {use}"
                : taken.TryGetValue(button, out var earlier) ? $"{Label(button)} already does {RiderKeys.ActionLabel(earlier.Action)}"
                : null;
            if (why is null)
            {
                taken[button] = slot;
                continue;
            }
            kept = kept.Unbind(slot);
            warn($"settings: the pad button {button} for {RiderKeys.ActionLabel(slot.Action)}{(slot.Second ? " (second button)" : "")} is dropped: {why}; the default is used instead");
        }
        return kept;
    }

    /// <summary>A button as hints and the Settings screen show it; a dash for none.</summary>
    public static string Label(PadButton button) => button switch
    {
        PadButton.None => "-",
        PadButton.Up => "D-pad Up",
        PadButton.Down => "D-pad Down",
        PadButton.Left => "D-pad Left",
        PadButton.Right => "D-pad Right",
        PadButton.StickUp => "Stick Up",
        PadButton.StickDown => "Stick Down",
        PadButton.StickLeft => "Stick Left",
        PadButton.StickRight => "Stick Right",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        _ => button.ToString(),
    };

    bool Has(PadButton button) => button != PadButton.None && Array.IndexOf(buttons, button) >= 0;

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
