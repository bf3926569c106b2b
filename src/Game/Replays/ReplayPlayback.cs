namespace BeatRider.Game;

/// <summary>Hands out a replay's commands as the level clock reaches them.</summary>
public sealed class ReplayPlayback(Replay replay)
{
    int next;

    public Replay Replay => replay;

    /// <summary>
    /// The level clock is a sum of frame steps, so a replay started at another moment than its ride
    /// can stand a hair short of a command's time on the very frame that made it. Without this the
    /// command would wait a frame, and a lane move a frame late can meet another note.
    /// </summary>
    public const double DueSlack = 1e-6;

    /// <summary>The next command due by <paramref name="levelTime"/> (within <see cref="DueSlack"/>), one per call, in order.</summary>
    public bool TryNext(double levelTime, out RiderEvent due)
    {
        var events = replay.Events;
        if (next < events.Count && events[next].Time <= levelTime + DueSlack)
        {
            due = events[next++];
            return true;
        }
        due = default;
        return false;
    }
}
