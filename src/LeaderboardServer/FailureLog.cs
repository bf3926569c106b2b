namespace BeatRider.LeaderboardServer;

/// <summary>
/// Logs failures without flooding: the first of a kind at once, then at most one line per kind
/// per interval, saying how many came in between. A store outage under load writes a few lines,
/// not one per request.
/// </summary>
public sealed class FailureLog(ILogger logger, TimeProvider clock, TimeSpan interval)
{
    public static readonly TimeSpan DefaultInterval = TimeSpan.FromSeconds(10);

    readonly Dictionary<string, Kind> kinds = new(StringComparer.Ordinal);

    sealed class Kind
    {
        public DateTimeOffset LastWritten;
        public int Unwritten;
    }

    /// <summary>One failure of <paramref name="kind"/>; <paramref name="reason"/> is written only on the lines that go out.</summary>
    public void Failed(string kind, string reason)
    {
        var now = clock.GetUtcNow();
        int before;
        lock (kinds)
        {
            if (kinds.TryGetValue(kind, out var seen) && now - seen.LastWritten < interval)
            {
                seen.Unwritten++;
                return;
            }
            if (seen is null) kinds[kind] = seen = new Kind();
            before = seen.Unwritten;
            seen.Unwritten = 0;
            seen.LastWritten = now;
        }
        if (before == 0) ServerLog.Failed(logger, kind, reason);
        else ServerLog.FailedAgain(logger, kind, reason, before, interval.TotalSeconds);
    }
}
