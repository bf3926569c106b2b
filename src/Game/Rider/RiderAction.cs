namespace BeatRider.Game;

/// <summary>What the rider's keys do: lanes in the side view, columns (left and right) seen from above, strike in both.</summary>
public enum RiderAction { Up, Down, Left, Right, Strike }

/// <summary>One of the ten places a rider key can be bound: an action's first or second key.</summary>
public readonly record struct KeySlot(RiderAction Action, bool Second)
{
    public static readonly KeySlot[] All =
    [
        new(RiderAction.Up, false), new(RiderAction.Up, true),
        new(RiderAction.Down, false), new(RiderAction.Down, true),
        new(RiderAction.Left, false), new(RiderAction.Left, true),
        new(RiderAction.Right, false), new(RiderAction.Right, true),
        new(RiderAction.Strike, false), new(RiderAction.Strike, true),
    ];

    public int Index => (int)Action * 2 + (Second ? 1 : 0);

    public static KeySlot FromIndex(int index) => All[index];
}
