namespace BeatRider.Engine;

/// <summary>A routine yielding this waits that many seconds of scaled time (it stands still while paused).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A routine yielding this waits that many seconds of real time, also while paused.</summary>
public sealed class WaitForRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
