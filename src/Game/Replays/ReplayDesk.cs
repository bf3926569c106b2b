using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The replays of one game session: the one to play at the next load of its level (from the
/// command line or the results screen), and the last run that finished, for "Watch replay".
/// </summary>
public sealed class ReplayDesk
{
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Runtime, ReplayDesk> Desks = new();

    /// <summary>The desk of a runtime's session, which outlives its scenes.</summary>
    public static ReplayDesk For(Runtime rt) => Desks.GetOrCreateValue(rt);

    Replay? queued;

    /// <summary>The last finished run, or the replay last watched to its end.</summary>
    public Replay? LastRun { get; private set; }

    public void Queue(Replay replay) => queued = replay;

    /// <summary>The queued replay if it was ridden on this level; a queued one of another level is dropped with a log line.</summary>
    public Replay? TakeQueued(string scene, LevelFile level, Log log)
    {
        var replay = queued;
        queued = null;
        if (replay is null) return null;
        if (replay.RefusalFor(scene, level) is { } why)
        {
            log.Error($"replay not played: {why}");
            return null;
        }
        return replay;
    }

    public void Finished(Replay run) => LastRun = run;
}
