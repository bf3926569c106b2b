using System.Data.Common;
using System.Globalization;

namespace BeatRider.LeaderboardServer;

/// <summary>
/// The boards in SQL tables, through plain ADO.NET. SQLite and PostgreSQL both understand the
/// statements below, so the two stores differ only in how they connect and lock. The entries
/// live in "{table}_entries" keyed by board and name; the ids of the runs taken, in "{table}_runs".
/// Servers keep no state of their own, so several can share one database.
/// </summary>
public abstract class SqlScoreStore(string table) : IScoreStore
{
    // The table name is checked against a strict pattern when the options are validated; every value goes in as a parameter.
    protected string Table { get; } = table;
    string Entries => Table + "_entries";
    string Runs => Table + "_runs";

    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken cancel);

    /// <summary>Keeps other servers out while this one creates or upgrades the tables; nothing where one process owns the file.</summary>
    protected virtual Task LockSchemaAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancel) => Task.CompletedTask;

    public virtual async Task InitializeAsync(CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        await LockSchemaAsync(connection, transaction, cancel).ConfigureAwait(false);
        foreach (var statement in new[]
        {
            // The one-board table of earlier versions: its entries become the default board's, once, into a new store
            // (a WHERE before ON CONFLICT is also what lets SQLite read the statement).
            $"CREATE TABLE IF NOT EXISTS {Table} (name TEXT PRIMARY KEY, score INTEGER NOT NULL, grade TEXT NOT NULL, reached TEXT NOT NULL)",
            $"CREATE TABLE IF NOT EXISTS {Entries} (board TEXT NOT NULL, name TEXT NOT NULL, score INTEGER NOT NULL, grade TEXT NOT NULL, reached TEXT NOT NULL, checked INTEGER NOT NULL, PRIMARY KEY (board, name))",
            $"CREATE INDEX IF NOT EXISTS {Entries}_order ON {Entries} (board, score DESC, reached, name)",
            $"CREATE INDEX IF NOT EXISTS {Entries}_names ON {Entries} (name)",
            $"CREATE TABLE IF NOT EXISTS {Runs} (id TEXT PRIMARY KEY, board TEXT NOT NULL, name TEXT NOT NULL, score INTEGER NOT NULL, received TEXT NOT NULL)",
            $"INSERT INTO {Entries} (board, name, score, grade, reached, checked) SELECT '', name, score, grade, reached, 0 FROM {Table} WHERE NOT EXISTS (SELECT 1 FROM {Entries}) ON CONFLICT (board, name) DO NOTHING",
        })
        {
            await using var command = Command(connection, transaction, statement);
            await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        await transaction.CommitAsync(cancel).ConfigureAwait(false);
    }

    public virtual async Task AddAsync(string board, ScoreEntry entry, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = UpsertCommand(connection, null, board, entry);
        await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    public virtual async Task<bool> AddRunAsync(string board, string runId, ScoreEntry entry, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        await using (var claim = Command(connection, transaction,
            $"INSERT INTO {Runs} (id, board, name, score, received) VALUES (@id, @board, @name, @score, @received) ON CONFLICT (id) DO NOTHING"))
        {
            Parameter(claim, "id", runId);
            Parameter(claim, "board", board);
            Parameter(claim, "name", entry.Name);
            Parameter(claim, "score", entry.Score);
            Parameter(claim, "received", Stamp(entry.At));
            // Another server taking the same id at the same moment waits here until this one commits, then finds it taken.
            if (await claim.ExecuteNonQueryAsync(cancel).ConfigureAwait(false) == 0) return false;
        }
        await using (var upsert = UpsertCommand(connection, transaction, board, entry))
            await upsert.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        await transaction.CommitAsync(cancel).ConfigureAwait(false);
        return true;
    }

    DbCommand UpsertCommand(DbConnection connection, DbTransaction? transaction, string board, ScoreEntry entry)
    {
        // One statement, so two adds of one name at once can never both win.
        var command = Command(connection, transaction, $"""
            INSERT INTO {Entries} (board, name, score, grade, reached, checked) VALUES (@board, @name, @score, @grade, @reached, @checked)
            ON CONFLICT (board, name) DO UPDATE SET score = excluded.score, grade = excluded.grade, reached = excluded.reached, checked = excluded.checked
            WHERE excluded.score > {Entries}.score
            """);
        Parameter(command, "board", board);
        Parameter(command, "name", entry.Name);
        Parameter(command, "score", entry.Score);
        Parameter(command, "grade", entry.Grade);
        Parameter(command, "reached", Stamp(entry.At));
        Parameter(command, "checked", entry.Checked ? 1 : 0);
        return command;
    }

    public async Task<bool> RunTakenAsync(string runId, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = Command(connection, null, $"SELECT COUNT(*) FROM {Runs} WHERE id = @id");
        Parameter(command, "id", runId);
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancel).ConfigureAwait(false), CultureInfo.InvariantCulture) > 0;
    }

    public async Task<IReadOnlyList<ScoreEntry>> ListAsync(string board, int offset, int limit, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = Command(connection, null,
            $"SELECT name, score, grade, reached, checked FROM {Entries} WHERE board = @board ORDER BY score DESC, reached, name LIMIT @limit OFFSET @offset");
        Parameter(command, "board", board);
        Parameter(command, "limit", limit);
        Parameter(command, "offset", offset);
        return await ReadAsync(command, cancel).ConfigureAwait(false);
    }

    public async Task<ScoreEntry?> FindAsync(string board, string name, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = Command(connection, null, $"SELECT name, score, grade, reached, checked FROM {Entries} WHERE board = @board AND name = @name");
        Parameter(command, "board", board);
        Parameter(command, "name", name);
        var found = await ReadAsync(command, cancel).ConfigureAwait(false);
        return found.Count > 0 ? found[0] : null;
    }

    public async Task<ScoreEntry?> FindOnAnyBoardAsync(string name, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = Command(connection, null, $"SELECT name, score, grade, reached, checked FROM {Entries} WHERE name = @name ORDER BY score DESC LIMIT 1");
        Parameter(command, "name", name);
        var found = await ReadAsync(command, cancel).ConfigureAwait(false);
        return found.Count > 0 ? found[0] : null;
    }

    public async Task<int> RankAsync(string board, ScoreEntry entry, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        // The entries listed before it, in the list's own order.
        await using var command = Command(connection, null, $"""
            SELECT COUNT(*) FROM {Entries} WHERE board = @board
            AND (score > @score OR (score = @score AND (reached < @reached OR (reached = @reached AND name < @name))))
            """);
        Parameter(command, "board", board);
        Parameter(command, "score", entry.Score);
        Parameter(command, "reached", Stamp(entry.At));
        Parameter(command, "name", entry.Name);
        return Convert.ToInt32(await command.ExecuteScalarAsync(cancel).ConfigureAwait(false), CultureInfo.InvariantCulture) + 1;
    }

    public virtual ValueTask DisposeAsync()
    {
        GC.SuppressFinalize(this);
        return ValueTask.CompletedTask;
    }

    static DbCommand Command(DbConnection connection, DbTransaction? transaction, string text)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = text;
        return command;
    }

    static async Task<IReadOnlyList<ScoreEntry>> ReadAsync(DbCommand command, CancellationToken cancel)
    {
        var entries = new List<ScoreEntry>();
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
        {
            var at = DateTimeOffset.ParseExact(reader.GetString(3), StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);
            entries.Add(new ScoreEntry(reader.GetString(0), reader.GetInt32(1), reader.GetString(2), at, reader.GetInt32(4) != 0));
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
