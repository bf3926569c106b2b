namespace BeatRider.Game;

/// <summary>
/// How far from the note a press may land for each judgement, in world units along the way of
/// travel (each the outer edge of its window): perfect inside good inside normal.
/// </summary>
public readonly record struct HitWindows(float Perfect, float Good, float Normal)
{
    /// <summary>The same windows in seconds at the rider's speed (units per second).</summary>
    public HitWindows InSeconds(float unitsPerSecond) => unitsPerSecond > 0
        ? new HitWindows(Perfect / unitsPerSecond, Good / unitsPerSecond, Normal / unitsPerSecond)
        : default;
}
