using System.Data.Common;
using Npgsql;

namespace BeatRider.LeaderboardServer;

/// <summary>The entries in a PostgreSQL table, for boards that outgrow one machine.</summary>
public sealed class PostgresScoreStore(string connectionString, string table) : SqlScoreStore(table)
{
    // A burst of requests waits for a pooled connection rather than exceed what the server allows (100 by default, shared with others).
    const int DefaultPoolSize = 32;

    readonly NpgsqlDataSource source = NpgsqlDataSource.Create(WithPoolLimit(connectionString));

    static string WithPoolLimit(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (!connectionString.Contains("pool size", StringComparison.OrdinalIgnoreCase)) builder.MaxPoolSize = DefaultPoolSize;
        return builder.ConnectionString;
    }

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken cancel) =>
        await source.OpenConnectionAsync(cancel).ConfigureAwait(false);

    protected override async Task LockSchemaAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancel)
    {
        // Servers starting side by side would otherwise race on CREATE TABLE IF NOT EXISTS; the lock goes with the transaction.
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT pg_advisory_xact_lock(hashtext(@table))";
        var p = command.CreateParameter();
        p.ParameterName = "table";
        p.Value = Table;
        command.Parameters.Add(p);
        await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    public override async ValueTask DisposeAsync()
    {
        await source.DisposeAsync().ConfigureAwait(false);
        await base.DisposeAsync().ConfigureAwait(false);
    }
}
