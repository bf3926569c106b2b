using System.Text.RegularExpressions;

namespace BeatRider.LeaderboardServer;

/// <summary>How a leaderboard server runs: its codes, where it keeps the scores, and what else it serves.</summary>
public sealed partial record LeaderboardOptions
{
    /// <summary>The code that adding an entry needs.</summary>
    public string WriteCode { get; init; } = "";

    /// <summary>The code that listing needs.</summary>
    public string ReadCode { get; init; } = "";

    /// <summary>The SQLite file, used unless a PostgreSQL connection is given; relative paths are taken from the working folder.</summary>
    public string SqlitePath { get; init; } = "leaderboard.db";

    /// <summary>A PostgreSQL connection string; when set, scores go there instead of the SQLite file.</summary>
    public string PostgresConnection { get; init; } = "";

    /// <summary>The table that holds the scores (several boards can share one database).</summary>
    public string TableName { get; init; } = "scores";

    /// <summary>A folder of news files served as they are under /kvo/; none when empty.</summary>
    public string NewsFolder { get; init; } = "";

    /// <summary>Most entries a list answer holds, best first: the whole board up to this cap.</summary>
    public int ListLimit { get; init; } = 10_000;

    /// <summary>Writes one client address may make a minute (adds and runs); 0 for no limit.</summary>
    public int WritesPerMinute { get; init; } = 60;

    /// <summary>Writes one client address may make at once before the per-minute rate holds it back.</summary>
    public int WriteBurst { get; init; } = 20;

    /// <summary>Addresses of reverse proxies whose X-Forwarded-For names the client; none when empty.</summary>
    public string[] TrustedProxies { get; init; } = [];

    /// <summary>Boards that take checked runs only (their keys; "*" for every board, the protocol's own included).</summary>
    public string[] CheckedOnlyBoards { get; init; } = [];

    /// <summary>The game that replays checked runs (its executable, or BeatRider.dll); no checks when empty.</summary>
    public string ReplayChecker { get; init; } = "";

    /// <summary>The checker's own data folders (one per worker: its music cache, settings and log).</summary>
    public string CheckFolder { get; init; } = Path.Combine(Path.GetTempPath(), "beatrider-checks");

    /// <summary>Replays checked at once; the rest wait in the queue.</summary>
    public int CheckWorkers { get; init; } = Environment.ProcessorCount;

    /// <summary>Checks that may wait; a run beyond them is answered 503 with Retry-After.</summary>
    public int CheckQueueLimit { get; init; } = 64;

    /// <summary>Processor seconds one check may take before it is stopped and the run refused.</summary>
    public double CheckSeconds { get; init; } = 20;

    /// <summary>Largest run body (the replay with the score) taken.</summary>
    public int MaxRunBytes { get; init; } = 4 << 20;

    public bool IsCheckedOnly(string board) => CheckedOnlyBoards.Contains("*") || CheckedOnlyBoards.Contains(board);

    /// <summary>Refuses options the server cannot run with, naming what is wrong (never a code's value).</summary>
    public void Validate()
    {
        if (string.IsNullOrWhiteSpace(WriteCode)) throw new ArgumentException("Leaderboard:WriteCode is not set");
        if (string.IsNullOrWhiteSpace(ReadCode)) throw new ArgumentException("Leaderboard:ReadCode is not set");
        if (WriteCode == ReadCode) throw new ArgumentException("Leaderboard:WriteCode and Leaderboard:ReadCode must differ, or every reader could write");
        if (!TableNamePattern().IsMatch(TableName)) throw new ArgumentException($"Leaderboard:TableName '{TableName}' must be lower-case letters, digits and '_', starting with a letter");
        if (ListLimit <= 0) throw new ArgumentException("Leaderboard:ListLimit must be above 0");
        if (WritesPerMinute < 0 || WriteBurst <= 0) throw new ArgumentException("Leaderboard:WritesPerMinute must be 0 or more and Leaderboard:WriteBurst above 0");
        if (CheckWorkers <= 0 || CheckQueueLimit <= 0 || !(CheckSeconds > 0) || MaxRunBytes <= 0)
            throw new ArgumentException("Leaderboard:CheckWorkers, CheckQueueLimit, CheckSeconds and MaxRunBytes must be above 0");
        foreach (var proxy in TrustedProxies)
            if (!System.Net.IPAddress.TryParse(proxy, out _)) throw new ArgumentException($"Leaderboard:TrustedProxies: '{proxy}' is not an IP address");
        if (PostgresConnection.Length == 0 && string.IsNullOrWhiteSpace(SqlitePath)) throw new ArgumentException("Leaderboard:SqlitePath is not set");
        if (NewsFolder.Length > 0 && !Directory.Exists(NewsFolder)) throw new ArgumentException($"Leaderboard:NewsFolder '{NewsFolder}' does not exist");
    }

    [GeneratedRegex("^[a-z][a-z0-9_]{0,62}$")]
    private static partial Regex TableNamePattern();
}
