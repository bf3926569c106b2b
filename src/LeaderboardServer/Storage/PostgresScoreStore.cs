using System.Data.Common;
using Npgsql;

namespace BeatRider.LeaderboardServer;

/// <summary>The entries in a PostgreSQL table, for boards that outgrow one machine.</summary>
public sealed class PostgresScoreStore(string connectionString, string table) : SqlScoreStore(table)
{
    readonly NpgsqlDataSource source = NpgsqlDataSource.Create(connectionString);

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken cancel) =>
        await source.OpenConnectionAsync(cancel).ConfigureAwait(false);

    public override async ValueTask DisposeAsync()
    {
        await source.DisposeAsync().ConfigureAwait(false);
        await base.DisposeAsync().ConfigureAwait(false);
    }
}
