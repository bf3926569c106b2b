using System.Runtime.CompilerServices;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The leaderboard the game talks to. The built-in server, when the settings want one, is started
/// only once something needs the board (a run to send, the board view, the news it serves), on a
/// worker thread, so that no launch waits for it. Routines yield <see cref="WhenReady"/> before a request.
/// </summary>
public sealed class LeaderboardConnection
{
    static readonly ConditionalWeakTable<Runtime, LeaderboardConnection> Connections = new();

    /// <summary>The connection of a runtime's session, which outlives its scenes.</summary>
    public static LeaderboardConnection For(Runtime rt) => Connections.GetValue(rt, r => new LeaderboardConnection(r));

    readonly Runtime runtime;
    Func<BuiltInServerStart>? startBuiltIn;
    Task<BuiltInServerStart>? starting;
    bool settled;

    LeaderboardConnection(Runtime runtime) => this.runtime = runtime;

    /// <summary>
    /// Offers the built-in server: <paramref name="start"/> starts it, off the main thread, and
    /// says how the settings point at it, or why it could not start.
    /// </summary>
    public void OfferBuiltInServer(Func<BuiltInServerStart> start) => startBuiltIn = start;

    /// <summary>Done once requests can go out: at once without a built-in server, else when it has started or failed to.</summary>
    public IPendingOperation WhenReady()
    {
        if (startBuiltIn is not null && starting is null) starting = Task.Run(startBuiltIn);
        return ready ??= new Ready(this);
    }

    Ready? ready;

    /// <summary>Polled on the main thread, where the settings may change.</summary>
    bool Poll()
    {
        if (settled || starting is null) return true; // started already, or no built-in server to start
        if (!starting.IsCompleted) return false;
        settled = true;
        var started = starting.Status == TaskStatus.RanToCompletion ? starting.Result
            : new BuiltInServerStart(null, $"leaderboard: the built-in server could not start ({LogText.Escape(starting.Exception?.GetBaseException().Message)}); the board will show as offline");
        if (started.PointAtIt is { } pointAtIt)
        {
            runtime.Settings.OverridePartForThisRun(pointAtIt);
            runtime.Log.Info(started.Message);
        }
        else
        {
            runtime.Log.Error(started.Message);
        }
        return true;
    }

    /// <summary>How a start of the built-in server went: the settings that point at it (null when it failed) and the line for the log.</summary>
    public sealed record BuiltInServerStart(Func<GameSettingsValues, GameSettingsValues>? PointAtIt, string Message);

    sealed class Ready(LeaderboardConnection connection) : IPendingOperation
    {
        public bool IsDone => connection.Poll();
    }
}
