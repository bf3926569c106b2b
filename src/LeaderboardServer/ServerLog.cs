namespace BeatRider.LeaderboardServer;

/// <summary>The server's own log lines. None of them carries a request path, so no code ends up in a log.</summary>
static partial class ServerLog
{
    [LoggerMessage(Level = LogLevel.Information, Message = "leaderboard server listening on {Address}, scores in {Storage}")]
    public static partial void Listening(ILogger logger, Uri address, string storage);

    [LoggerMessage(Level = LogLevel.Error, Message = "leaderboard storage failed: {Reason}")]
    public static partial void StorageFailed(ILogger logger, string reason);
}
