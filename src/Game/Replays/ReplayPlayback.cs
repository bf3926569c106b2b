namespace BeatRider.Game;

/// <summary>Hands out a replay's commands as the level clock reaches them.</summary>
public sealed class ReplayPlayback(Replay replay)
{
    int next;

    public Replay Replay => replay;

    /// <summary>The next command due by <paramref name="levelTime"/>, one per call, in order.</summary>
    public bool TryNext(double levelTime, out RiderEvent due)
    {
        var events = replay.Events;
        if (next < events.Count && events[next].Time <= levelTime)
        {
            due = events[next++];
            return true;
        }
        due = default;
        return false;
    }
}
