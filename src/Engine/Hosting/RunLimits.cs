namespace BeatRider.Engine;

/// <summary>
/// When a run stops by itself: after a number of frames, or once the game's clock (real time
/// as the frames counted it, pauses included) has run for a span. Null leaves that limit out.
/// </summary>
public sealed record RunLimits
{
    public long? Frames { get; init; }

    public double? Seconds { get; init; }

    public static RunLimits None { get; } = new();

    /// <summary>Whether a run that has done <paramref name="framesRun"/> frames on this clock should stop.</summary>
    public bool Reached(long framesRun, GameTime time) =>
        framesRun >= (Frames ?? long.MaxValue) || time.UnscaledTimeAsDouble >= (Seconds ?? double.PositiveInfinity) - 1e-9;

    /// <summary>Whether the frame after <paramref name="framesRun"/> frames is the last one by frame count.</summary>
    public bool NextFrameIsLast(long framesRun) => framesRun + 1 == Frames;
}
