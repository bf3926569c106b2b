/*
 * Turns a low-level startup failure into one exception whose message an operator can read and
 * whose exit code the program's entry point returns. FromStore handles failures of the database,
 * choosing by options whether to word them for PostgreSQL or for the SQLite file; FromListening
 * handles failures to bind the address. Both keep the caught exception as the inner one and search
 * its chain of inner exceptions for the real cause. Nothing here throws the result: the caller has
 * to.
 */
using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace BeatRider.LeaderboardServer;

/// <summary>
/// Why the server could not start, in one line that names the port, file or host and what is
/// wrong, with the exit code the standalone server ends with (one per kind of fault).
/// </summary>
public sealed class ServerStartException(int exitCode, string message, Exception? inner = null) : Exception(message, inner)
{
    /// <summary>
    /// These values become the process's exit code, so scripts that start the server may depend on
    /// them; 0 is the clean end.
    /// </summary>
    public const int BadSettings = 2;
    public const int CannotListen = 3;
    public const int DatabaseDamaged = 4;
    public const int DatabaseNotWritable = 5;
    public const int DatabaseUnreachable = 6;

    public int ExitCode { get; } = exitCode;

    /// <summary>A failure to open or prepare the store, told as what it means for the file or host.</summary>
    public static ServerStartException FromStore(Exception e, LeaderboardOptions options)
    {
        // The same test as in Validate: a PostgreSQL connection, when set, wins over SqlitePath.
        if (options.PostgresConnection.Length > 0)
        {
            // Only host, port and database go into the message, so the connection string's
            // password stays out of it.
            var target = PostgresTarget(options.PostgresConnection);
            return e switch
            {
                PostgresException pg => new ServerStartException(DatabaseUnreachable, $"PostgreSQL at {target} refused: {pg.MessageText} ({pg.SqlState})", e),
                _ => new ServerStartException(DatabaseUnreachable, $"cannot reach PostgreSQL at {target}: {Innermost(e).Message}", e),
            };
        }
        var file = Path.GetFullPath(options.SqlitePath);
        // The arms are tried in order, so those for single SQLite result codes must stay above the
        // plain SqliteException arm, which would otherwise take them all.
        return e switch
        {
            SqliteException { SqliteErrorCode: 26 or 11 } => new ServerStartException(DatabaseDamaged, $"the database {file} is damaged or is not a SQLite database", e),
            SqliteException { SqliteErrorCode: 8 } => new ServerStartException(DatabaseNotWritable, $"the database {file} is read-only (the file, its folder or the file system)", e),
            SqliteException { SqliteErrorCode: 14 } => new ServerStartException(DatabaseNotWritable, $"the database {file} cannot be opened for writing: the folder is missing, unreadable or read-only", e),
            SqliteException { SqliteErrorCode: 23 or 3 } => new ServerStartException(DatabaseDamaged, $"the database {file} cannot be read: permission denied", e),
            SqliteException s => new ServerStartException(DatabaseDamaged, $"the database {file} cannot be used: {s.Message}", e),
            UnauthorizedAccessException or IOException => new ServerStartException(DatabaseNotWritable, $"the database's folder for {file} cannot be made: {e.Message}", e),
            _ => new ServerStartException(DatabaseDamaged, $"the database {file} cannot be used: {e.Message}", e),
        };
    }

    /// <summary>A failure to listen, told with the address.</summary>
    public static ServerStartException FromListening(Exception e, string url)
    {
        // The socket error may sit several levels down: an IOException around a SocketException
        // with AccessDenied gives the permission text and exit code 3.
        var socket = Chain(e).OfType<SocketException>().FirstOrDefault();
        string why = Chain(e).Any(x => x.GetType().Name == "AddressInUseException") || socket?.SocketErrorCode == SocketError.AddressAlreadyInUse ? "the port is in use by another program"
            : socket?.SocketErrorCode == SocketError.AccessDenied ? "permission denied (ports below 1024 need special rights)"
            : socket?.SocketErrorCode == SocketError.AddressNotAvailable ? "the address is not one of this machine's"
            : Innermost(e).Message;
        return new ServerStartException(CannotListen, $"cannot listen on {url}: {why}", e);
    }

    public static bool IsStoreFailure(Exception e) => e is System.Data.Common.DbException or IOException or UnauthorizedAccessException or NpgsqlException or TimeoutException or SocketException;

    static string PostgresTarget(string connection)
    {
        try
        {
            var b = new NpgsqlConnectionStringBuilder(connection);
            return $"{b.Host}:{b.Port} (database {b.Database})";
        }
        catch (ArgumentException)
        {
            // A string that cannot be parsed must not replace the failure being reported, so the
            // message carries this placeholder instead.
            return "(an unreadable connection string)";
        }
    }

    static IEnumerable<Exception> Chain(Exception e)
    {
        // Outermost first and never empty for a non-null exception, which is what lets Innermost
        // call Last.
        for (Exception? x = e; x is not null; x = x.InnerException) yield return x;
    }

    static Exception Innermost(Exception e) => Chain(e).Last();
}
