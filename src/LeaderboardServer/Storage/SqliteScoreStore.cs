using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace BeatRider.LeaderboardServer;

/// <summary>
/// The entries in a SQLite file. Writes of this process go one at a time, so a crowd of adds
/// never meets a busy database; other processes sharing the file wait on its lock.
/// </summary>
public sealed class SqliteScoreStore(string path, string table) : SqlScoreStore(table)
{
    readonly string connectionString = new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = true,
        DefaultTimeout = 30,
    }.ToString();
    readonly SemaphoreSlim writer = new(1, 1);

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken cancel)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancel).ConfigureAwait(false);
        return connection;
    }

    public override async Task InitializeAsync(CancellationToken cancel)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        await using (var connection = await OpenAsync(cancel).ConfigureAwait(false))
        await using (var wal = connection.CreateCommand())
        {
            // Readers go on while one writer writes.
            wal.CommandText = "PRAGMA journal_mode=WAL";
            await wal.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        await base.InitializeAsync(cancel).ConfigureAwait(false);
    }

    public override Task AddAsync(string board, ScoreEntry entry, CancellationToken cancel) =>
        OneWriterAtATime(() => base.AddAsync(board, entry, cancel), cancel);

    public override Task<bool> AddRunAsync(string board, string runId, ScoreEntry entry, CancellationToken cancel) =>
        OneWriterAtATime(() => base.AddRunAsync(board, runId, entry, cancel), cancel);

    async Task OneWriterAtATime(Func<Task> write, CancellationToken cancel) =>
        await OneWriterAtATime(async () => { await write().ConfigureAwait(false); return true; }, cancel).ConfigureAwait(false);

    async Task<T> OneWriterAtATime<T>(Func<Task<T>> write, CancellationToken cancel)
    {
        await writer.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            return await write().ConfigureAwait(false);
        }
        finally
        {
            writer.Release();
        }
    }

    public override async ValueTask DisposeAsync()
    {
        writer.Dispose();
        // Pooled connections keep the file open; let go of them so the file can be moved or removed.
        using (var connection = new SqliteConnection(connectionString)) SqliteConnection.ClearPool(connection);
        await base.DisposeAsync().ConfigureAwait(false);
    }
}
