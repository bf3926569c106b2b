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

    /// <summary>Most entries a list answer holds, best first.</summary>
    public int ListLimit { get; init; } = 100;

    /// <summary>Refuses options the server cannot run with, naming what is wrong (never a code's value).</summary>
    public void Validate()
    {
        if (string.IsNullOrWhiteSpace(WriteCode)) throw new ArgumentException("Leaderboard:WriteCode is not set");
        if (string.IsNullOrWhiteSpace(ReadCode)) throw new ArgumentException("Leaderboard:ReadCode is not set");
        if (WriteCode == ReadCode) throw new ArgumentException("Leaderboard:WriteCode and Leaderboard:ReadCode must differ, or every reader could write");
        if (!TableNamePattern().IsMatch(TableName)) throw new ArgumentException($"Leaderboard:TableName '{TableName}' must be lower-case letters, digits and '_', starting with a letter");
        if (ListLimit <= 0) throw new ArgumentException("Leaderboard:ListLimit must be above 0");
        if (PostgresConnection.Length == 0 && string.IsNullOrWhiteSpace(SqlitePath)) throw new ArgumentException("Leaderboard:SqlitePath is not set");
        if (NewsFolder.Length > 0 && !Directory.Exists(NewsFolder)) throw new ArgumentException($"Leaderboard:NewsFolder '{NewsFolder}' does not exist");
    }

    [GeneratedRegex("^[a-z][a-z0-9_]{0,62}$")]
    private static partial Regex TableNamePattern();
}
