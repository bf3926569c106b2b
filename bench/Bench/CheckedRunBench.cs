using System.Net.Http.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using BeatRider.Engine;
using BeatRider.Game;
using BeatRider.LeaderboardServer;

namespace BeatRider.Bench;

/// <summary>
/// Checked runs on loopback: Level 1 ridden by the autoplayer, its replay POSTed with the score
/// and played again by the server's checker (the game, headless, in a child process). The time
/// reported is what one worker takes per run, so checked runs per second per core are its
/// inverse; with four workers side by side it shows what sharing the machine costs each.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class CheckedRunBench : IDisposable
{
    const string WriteCode = "bench_write_code_0123456789abcdefghijklmnopqr";
    const string ReadCode = "0123456789abcdef01234567";
    const int RunsPerWorker = 2;

    LeaderboardHost server = null!;
    HttpClient http = null!;
    string folder = "", replay = "", board = "";
    int round;

    [Params(1, 4)]
    public int Workers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("beatrider-checks-bench-").FullName;
        replay = RideLevelOne(Path.Combine(folder, "rider"));
        board = ClaimedRun.Read(replay, out _)!.Fingerprint;
        server = LeaderboardHost.StartAsync(new LeaderboardOptions
        {
            WriteCode = WriteCode,
            ReadCode = ReadCode,
            SqlitePath = Path.Combine(folder, "board.db"),
            WritesPerMinute = 0,
            ReplayChecker = Path.Combine(AppContext.BaseDirectory, "BeatRider.dll"),
            CheckFolder = Path.Combine(folder, "checks"),
            CheckWorkers = Workers,
        }, "http://127.0.0.1:0").GetAwaiter().GetResult();
        http = new HttpClient { BaseAddress = new Uri(server.LeaderboardAddress), Timeout = TimeSpan.FromMinutes(5) };
        CheckAll(); // each worker's music cache is filled once, as on a server that has run a while
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        http.Dispose();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    public void Dispose()
    {
        http?.Dispose();
        GC.SuppressFinalize(this);
    }

    [Benchmark(OperationsPerInvoke = RunsPerWorker)]
    public void CheckedRuns() => CheckAll();

    void CheckAll()
    {
        int r = Interlocked.Increment(ref round);
        Task.WaitAll(Enumerable.Range(0, RunsPerWorker * Workers).Select(async i =>
        {
            using var response = await http.PostAsJsonAsync($"{WriteCode}/board/{board}/runs", new { id = $"bench-{r}-{i:D4}", name = $"Rider{i:D4}", score = 1, grade = "A", replay });
            var said = await response.Content.ReadAsStringAsync();
            if (!said.StartsWith("OK checked", StringComparison.Ordinal)) throw new InvalidOperationException($"HTTP {(int)response.StatusCode}: {said}");
        }));
    }

    static string RideLevelOne(string data)
    {
        Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, data);
        var runtime = new Runtime(GameScenes.Create(new GameOptions { Autoplay = AutoplayMode.Full }));
        SceneChangeParam.For(runtime).SkipTutorial = true;
        runtime.Log.WriteToConsole = false;
        runtime.Settings = GameSettings.InMemory(new GameSettingsValues { LeaderboardAddress = "http://127.0.0.1:1/lb/", LeaderboardEmbedded = false, NewsBaseAddress = "" });
        GameScenes.PrepareContent(runtime, Path.Combine(AppContext.BaseDirectory, "content"));
        var host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow("Level1");
        if (!host.StepUntil(() => RunReport.HasEnded(runtime), 300)) throw new InvalidOperationException("level one never ended");
        host.Step();
        return File.ReadAllText(Directory.GetFiles(Path.Combine(data, ReplayFolder.FolderName)).Single());
    }
}
