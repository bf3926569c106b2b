/*
 * Runs a LeaderboardHost inside the test process and gives tests an HttpClient based on its
 * address. StartAsync is the way in: it builds the options, lets the caller change them, starts
 * the host and passes everything to the private constructor. DisposeAsync undoes this in order:
 * client, host, PostgreSQL tables, folder. Theories take store names from Stores and pass them
 * back to StartAsync.
 */
using BeatRider.LeaderboardServer;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace BeatRider.Server.Tests;

/// <summary>
/// A real leaderboard server on a free loopback port, over a fresh SQLite file or a fresh
/// table in the PostgreSQL database named by BEATRIDER_TEST_POSTGRES.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    public const string PostgresVariable = "BEATRIDER_TEST_POSTGRES";
    public const string WriteCode = "w-TEST_write_code_0123456789abcdefghijklmnopq";
    public const string ReadCode = "0123456789abcdef01234567";

    readonly string folder;
    readonly LeaderboardOptions options;

    TestServer(LeaderboardHost host, LeaderboardOptions options, string folder)
    {
        Host = host;
        this.options = options;
        this.folder = folder;
        // Relative paths replace whatever follows the last slash of the base, so the host's
        // address has to end in one.
        Http = new HttpClient { BaseAddress = new Uri(host.LeaderboardAddress) };
    }

    public LeaderboardHost Host { get; }
    public LeaderboardOptions Options => options;
    public HttpClient Http { get; }
    public string Address => Host.LeaderboardAddress;

    /// <summary>The stores the tests run against: SQLite always, PostgreSQL where a connection is given.</summary>
    public static TheoryData<string> Stores()
    {
        var stores = new TheoryData<string> { "sqlite" };
        if (PostgresConnection is not null) stores.Add("postgres");
        return stores;
    }

    /// <summary>
    /// A variable that is set but empty counts as not set, so Stores then offers SQLite alone.
    /// </summary>
    static string? PostgresConnection => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } c ? c : null;

    /// <summary>
    /// A server with no write limit unless <paramref name="configure"/> sets one; <paramref name="table"/>
    /// and <paramref name="sqlitePath"/> let a second server share the first one's database.
    /// </summary>
    public static async Task<TestServer> StartAsync(string store = "sqlite", Action<ILoggingBuilder>? logging = null, string newsFolder = "", int listLimit = 100,
        Func<LeaderboardOptions, LeaderboardOptions>? configure = null, string? table = null, string? sqlitePath = null, string url = "http://127.0.0.1:0")
    {
        var folder = Path.Combine(Path.GetTempPath(), "beatrider-server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // PostgresConnection stays empty for SQLite, and DisposeAsync goes by that to decide
        // whether there are tables to drop.
        var options = new LeaderboardOptions
        {
            WriteCode = WriteCode,
            ReadCode = ReadCode,
            SqlitePath = sqlitePath ?? Path.Combine(folder, "board.db"),
            PostgresConnection = store == "postgres" ? PostgresConnection ?? throw new InvalidOperationException(PostgresVariable + " is not set") : "",
            TableName = table ?? "scores_" + Guid.NewGuid().ToString("N")[..12],
            NewsFolder = newsFolder,
            ListLimit = listLimit,
            WritesPerMinute = 0,
            CheckFolder = Path.Combine(folder, "checks"),
        };
        // Runs last, so the caller can override each default above; a null result keeps them.
        options = configure?.Invoke(options) ?? options;
        var host = await LeaderboardHost.StartAsync(options, url, logging);
        return new TestServer(host, options, folder);
    }

    public async Task<(int Status, string Body)> GetAsync(string path)
    {
        // HttpClient does not throw on 4xx or 5xx here, so tests can compare refusals like other
        // answers.
        using var response = await Http.GetAsync(path);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        // The host stops first, so that it is no longer using the tables and files removed next.
        await Host.DisposeAsync();
        if (options.PostgresConnection.Length > 0)
        {
            await using var connection = new NpgsqlConnection(options.PostgresConnection);
            await connection.OpenAsync();
            // IF EXISTS lets two servers that shared one table name both be disposed.
            await using var drop = new NpgsqlCommand($"DROP TABLE IF EXISTS {options.TableName}, {options.TableName}_entries, {options.TableName}_runs", connection);
            await drop.ExecuteNonQueryAsync();
        }
        // An IOException leaves the temporary folder behind instead of failing the test.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
