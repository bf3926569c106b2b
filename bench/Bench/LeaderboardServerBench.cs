using BenchmarkDotNet.Attributes;
using BeatRider.LeaderboardServer;

namespace BeatRider.Bench;

/// <summary>
/// The leaderboard server on loopback: adds and lists from 20 clients at once (the reported
/// time is per request, so requests per second are its inverse), and 10,000 adds at once that
/// must all be on the board afterwards. SQLite always; PostgreSQL when BEATRIDER_TEST_POSTGRES
/// holds a connection string.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class LeaderboardServerBench : IDisposable
{
    const string WriteCode = "bench_write_code_0123456789abcdefghijklmnopqr";
    const string ReadCode = "0123456789abcdef01234567";
    const int Clients = 20, RequestsPerClient = 50, Crowd = 10_000;

    LeaderboardHost server = null!;
    HttpClient http = null!;
    string folder = "";
    int round;

    [ParamsSource(nameof(Stores))]
    public string Store { get; set; } = "sqlite";

    public static IEnumerable<string> Stores() =>
        Environment.GetEnvironmentVariable("BEATRIDER_TEST_POSTGRES") is { Length: > 0 } ? ["sqlite", "postgres"] : ["sqlite"];

    [GlobalSetup(Targets = [nameof(AddsFrom20Clients), nameof(ListsFrom20Clients)])]
    public void Setup()
    {
        Start();
        // A board of a realistic size for the lists.
        Task.WaitAll(Enumerable.Range(0, 100).Select(i => Get($"{WriteCode}/add/Seed{i}/{i}/{i}/B")));
    }

    [GlobalCleanup]
    public void Cleanup() => Stop();

    [Benchmark(OperationsPerInvoke = Clients * RequestsPerClient)]
    public Task AddsFrom20Clients()
    {
        // The same 200 names every call, each with a better score than the call before: the board
        // keeps a steady size, and every add is a real update of its row.
        int r = Interlocked.Increment(ref round);
        return Task.WhenAll(Enumerable.Range(0, Clients).Select(async c =>
        {
            for (int i = 0; i < RequestsPerClient; i++)
            {
                int score = r * RequestsPerClient + i;
                await Get($"{WriteCode}/add/C{c}N{i % 10}/{score}/{score}/A");
            }
        }));
    }

    [Benchmark(OperationsPerInvoke = Clients * RequestsPerClient)]
    public Task ListsFrom20Clients() => Task.WhenAll(Enumerable.Range(0, Clients).Select(async _ =>
    {
        for (int i = 0; i < RequestsPerClient; i++) await Get($"{ReadCode}/pipe/");
    }));

    [IterationSetup(Target = nameof(TenThousandAddsAtOnce))]
    public void FreshBoard() => Start();

    [IterationCleanup(Target = nameof(TenThousandAddsAtOnce))]
    public void DropBoard() => Stop();

    [Benchmark(OperationsPerInvoke = Crowd)]
    public async Task TenThousandAddsAtOnce()
    {
        await Task.WhenAll(Enumerable.Range(0, Crowd).Select(i => Get($"{WriteCode}/add/Crowd{i}/{i}/{i}/C")));
        var lines = (await http.GetStringAsync($"{ReadCode}/pipe/")).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length != Crowd) throw new InvalidOperationException($"{Crowd - lines.Length} of {Crowd} adds were lost");
    }

    async Task Get(string path)
    {
        using var response = await http.GetAsync(path);
        if (!response.IsSuccessStatusCode) throw new InvalidOperationException($"{path.Split('/')[1]}: HTTP {(int)response.StatusCode}");
    }

    void Start()
    {
        folder = Directory.CreateTempSubdirectory("beatrider-bench-").FullName;
        var options = new LeaderboardOptions
        {
            WriteCode = WriteCode,
            ReadCode = ReadCode,
            SqlitePath = Path.Combine(folder, "board.db"),
            PostgresConnection = Store == "postgres" ? Environment.GetEnvironmentVariable("BEATRIDER_TEST_POSTGRES")! : "",
            TableName = "bench_" + Guid.NewGuid().ToString("N")[..12],
            ListLimit = Crowd * 2,
            WritesPerMinute = 0, // one address sends the whole crowd
        };
        server = LeaderboardHost.StartAsync(options, "http://127.0.0.1:0").GetAwaiter().GetResult();
        // The clients' connections; requests beyond them queue in the client, as a crowd of players would at the door.
        http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 64 }) { BaseAddress = new Uri(server.LeaderboardAddress) };
    }

    public void Dispose()
    {
        http?.Dispose();
        GC.SuppressFinalize(this);
    }

    void Stop()
    {
        http.Dispose();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
