namespace BeatRider.Game;

/// <summary>The commands the player performs in a run, in order, for its replay.</summary>
public sealed class RideRecorder
{
    // A long level with a busy player stays within this: no growing while riding.
    readonly List<RiderEvent> events = new(4096);

    public IReadOnlyList<RiderEvent> Events => events;

    public void Add(double levelTime, RiderCommand command) => events.Add(new RiderEvent(levelTime, command));
}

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
