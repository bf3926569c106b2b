using System.Data.Common;
using System.Globalization;

namespace BeatRider.LeaderboardServer;

/// <summary>
/// The entries in one SQL table, through plain ADO.NET. SQLite and PostgreSQL both understand
/// the statements below, so the two stores differ only in how they connect.
/// </summary>
public abstract class SqlScoreStore(string table) : IScoreStore
{
    // The table name is checked against a strict pattern when the options are validated; every value goes in as a parameter.
    protected string Table { get; } = table;

    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken cancel);

    public virtual async Task InitializeAsync(CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = $"CREATE TABLE IF NOT EXISTS {Table} (name TEXT PRIMARY KEY, score INTEGER NOT NULL, grade TEXT NOT NULL, reached TEXT NOT NULL)";
        await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    public virtual async Task AddAsync(ScoreEntry entry, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        // One statement, so two adds of one name at once can never both win.
        command.CommandText = $"""
            INSERT INTO {Table} (name, score, grade, reached) VALUES (@name, @score, @grade, @reached)
            ON CONFLICT (name) DO UPDATE SET score = excluded.score, grade = excluded.grade, reached = excluded.reached
            WHERE excluded.score > {Table}.score
            """;
        Parameter(command, "name", entry.Name);
        Parameter(command, "score", entry.Score);
        Parameter(command, "grade", entry.Grade);
        Parameter(command, "reached", Stamp(entry.At));
        await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    public async Task<IReadOnlyList<ScoreEntry>> ListAsync(int limit, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = $"SELECT name, score, grade, reached FROM {Table} ORDER BY score DESC, reached, name LIMIT @limit";
        Parameter(command, "limit", limit);
        return await ReadAsync(command, cancel).ConfigureAwait(false);
    }

    public async Task<ScoreEntry?> FindAsync(string name, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = $"SELECT name, score, grade, reached FROM {Table} WHERE name = @name";
        Parameter(command, "name", name);
        var found = await ReadAsync(command, cancel).ConfigureAwait(false);
        return found.Count > 0 ? found[0] : null;
    }

    public virtual ValueTask DisposeAsync()
    {
        GC.SuppressFinalize(this);
        return ValueTask.CompletedTask;
    }

    static async Task<IReadOnlyList<ScoreEntry>> ReadAsync(DbCommand command, CancellationToken cancel)
    {
        var entries = new List<ScoreEntry>();
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
        {
            var at = DateTimeOffset.ParseExact(reader.GetString(3), StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);
            entries.Add(new ScoreEntry(reader.GetString(0), reader.GetInt32(1), reader.GetString(2), at));
        }
        return entries;
    }

    static void Parameter(DbCommand command, string name, object value)
    {
        var p = command.CreateParameter();
        p.ParameterName = name;
        p.Value = value;
        command.Parameters.Add(p);
    }

    // Fixed width, so that text order is time order in both databases.
    const string StampFormat = "yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'";

    static string Stamp(DateTimeOffset at) => at.UtcDateTime.ToString(StampFormat, CultureInfo.InvariantCulture);
}
