namespace BeatRider.LeaderboardServer;

/// <summary>The server's own log lines. None of them carries a request path, so no code ends up in a log.</summary>
static partial class ServerLog
{
    [LoggerMessage(Level = LogLevel.Information, Message = "leaderboard server listening on {Address}, scores in {Storage}")]
    public static partial void Listening(ILogger logger, Uri address, string storage);

    [LoggerMessage(Level = LogLevel.Error, Message = "leaderboard {Kind} failed: {Reason}")]
    public static partial void Failed(ILogger logger, string kind, string reason);

    [LoggerMessage(Level = LogLevel.Error, Message = "leaderboard {Kind} failed: {Reason} ({Count} more failures of this kind in the last {Seconds} s)")]
    public static partial void FailedAgain(ILogger logger, string kind, string reason, int count, double seconds);

    [LoggerMessage(Level = LogLevel.Information, Message = "checked run on board '{Board}': {Outcome}")]
    public static partial void Checked(ILogger logger, string board, string outcome);
}
