using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Reads the rider's keys and pad buttons each frame into the commands they give, with how long
/// before the frame each was made on the level clock: a key is timed by the frame that reads it
/// (the window gives no moment of its own), a pad press by the poll that saw it. The side view
/// reads the lanes, the view from above the columns; the strike is let go only once every key
/// and button of it is up, so a hold kept on the pad is not let go by tapping a key, nor the
/// other way round.
/// </summary>
public sealed class RiderInputReader
{
    readonly Key[] keys = new Key[KeySlot.All.Length];
    readonly (RiderAction Action, RiderCommand Command) firstMove, secondMove;

    /// <param name="columns">The rider steers between columns (seen from above) rather than lanes.</param>
    public RiderInputReader(bool columns) => (firstMove, secondMove) = columns
        ? ((RiderAction.Left, RiderCommand.Left), (RiderAction.Right, RiderCommand.Right))
        : ((RiderAction.Up, RiderCommand.Up), (RiderAction.Down, RiderCommand.Down));

    /// <summary>The action's first or second key (Key.None for none).</summary>
    public Key this[RiderAction action, bool second]
    {
        get => keys[new KeySlot(action, second).Index];
        set => keys[new KeySlot(action, second).Index] = value;
    }

    /// <summary>The gamepad's buttons for the same actions, on any pad plugged in.</summary>
    public RiderBindings Pads { get; set; } = RiderBindings.PadDefault;

    /// <summary>
    /// Gives this frame's commands, in the order lane (or column) moves, strike, release. While a
    /// menu is open its buttons take the presses: only a release goes through. Without
    /// <paramref name="strikes"/> the strike keys and buttons do nothing.
    /// </summary>
    public void Read(Runtime rt, bool menuOpen, bool strikes, Action<RiderCommand, double> command)
    {
        if (!menuOpen && WentDown(rt, firstMove.Action, out var late)) command(firstMove.Command, late);
        if (!menuOpen && WentDown(rt, secondMove.Action, out late)) command(secondMove.Command, late);
        if (!strikes) return;
        if (!menuOpen && WentDown(rt, RiderAction.Strike, out late)) command(RiderCommand.Strike, late);
        if (LetGoOfStrike(rt, out late)) command(RiderCommand.Release, late);
    }

    bool WentDown(Runtime rt, RiderAction action, out double lateBy)
    {
        lateBy = 0;
        if (rt.Input.GetKeyDown(this[action, false]) || rt.Input.GetKeyDown(this[action, true])) return true;
        if (!Pads.TryGetDown(rt.Input, action, out var at)) return false;
        lateBy = LateBy(rt, at);
        return true;
    }

    // Every key and button of the strike is up now and one of them went up this frame.
    bool LetGoOfStrike(Runtime rt, out double lateBy)
    {
        lateBy = 0;
        Key first = this[RiderAction.Strike, false], second = this[RiderAction.Strike, true];
        var input = rt.Input;
        if (input.GetKey(first) || input.GetKey(second) || Pads.Held(input, RiderAction.Strike)) return false;
        if (input.GetKeyUp(first) || input.GetKeyUp(second)) return true;
        if (!Pads.TryGetUp(input, RiderAction.Strike, out var at)) return false;
        lateBy = LateBy(rt, at);
        return true;
    }

    /// <summary>
    /// How long before this frame, on the level clock, a pad event arrived (its stamp on the real
    /// clock): within this frame's step, since the frame reads everything that came since the last.
    /// </summary>
    static double LateBy(Runtime rt, double arrivedAt)
    {
        double real = rt.Time.UnscaledTimeAsDouble - arrivedAt;
        double level = real * rt.MusicClock.Rate * rt.Time.TimeScale;
        return double.IsFinite(level) ? Math.Clamp(level, 0, Math.Max(0, rt.MusicClock.DeltaTime)) : 0;
    }
}
