using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace BeatRider.Bench;

/// <summary>
/// From launching the game to the end of its first frame of level one (headless, so no window
/// or sound device is timed), with an empty data folder (the music is synthesized) beside one
/// whose music cache was filled by an earlier start.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 10)]
public class ColdStartBench
{
    string dataFolder = "";

    [GlobalSetup]
    public void Setup()
    {
        dataFolder = Directory.CreateTempSubdirectory("beatrider-coldstart-").FullName;
        Launch(); // fills the cache, and the disk's own caches for both cases
    }

    [IterationSetup(Target = nameof(SynthesizingTheMusic))]
    public void EmptyTheCache()
    {
        var cache = Path.Combine(dataFolder, "music-cache");
        if (Directory.Exists(cache)) Directory.Delete(cache, recursive: true);
    }

    [IterationSetup(Target = nameof(MusicFromTheCache))]
    public void FillTheCache()
    {
        if (!Directory.Exists(Path.Combine(dataFolder, "music-cache"))) Launch();
    }

    /// <summary>The first start, and every start before the cache: the music is synthesized (and stored).</summary>
    [Benchmark(Baseline = true)]
    public void SynthesizingTheMusic() => Launch();

    [Benchmark]
    public void MusicFromTheCache() => Launch();

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dataFolder, recursive: true);

    void Launch()
    {
        var info = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "BeatRider.dll"), "--headless", "--scene", "Level1", "--frames", "1" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment["BEATRIDER_DATA_DIR"] = dataFolder;
        using var process = Process.Start(info)!;
        process.StandardOutput.ReadToEnd();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"the game exited with {process.ExitCode}: {errors}");
    }
}
