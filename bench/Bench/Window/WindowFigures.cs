using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace BeatRider.Bench;

/// <summary>
/// What a player meets in a window, measured by launching the game as a player does (run it
/// under a display: <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project
/// bench/Bench -- window [PUBLISHED_FOLDER]</c>), for the plain build and for the ReadyToRun
/// publish that players get (published into a temporary folder first, unless a folder holding
/// one is given):
/// <list type="bullet">
/// <item>start-up: process start to the first frame drawn, against a bare raylib-cs window that
/// opens and draws one frame, launched alternately in the same run (the ratio is what holds on a
/// busy machine), with the built-in leaderboard server on and off;</item>
/// <item>frames: the worst and the 99th percentile from the menu through level one (autoplay) to
/// its results, the wait for the frame-rate limit left out, as the game's own log reports them,
/// split into the game's own work and the GL part;</item>
/// <item>the GL part against the bare window drawing a like load (the game's quads, draw calls and
/// windows of pixels a frame, at its frame rate), so that what is the software renderer's shows;</item>
/// <item>memory: peak working set of that window run against the same ride headless.</item>
/// </list>
/// </summary>
static partial class WindowFigures
{
    public const string Command = "window";
    const int StartRuns = 7;
    const int BareLoadFrames = 3000;

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("window figures need a display: run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 2;
        }
        Machine("at the start");
        using var publish = args.Length == 1 ? null : new DataFolder("beatrider-publish-");
        string published = args is [var folder] ? Path.GetFullPath(folder) : Publish(publish!.Path);
        var readyToRun = Path.Combine(published, "BeatRider");
        StartUp(readyToRun);
        Machine("after start-up");
        FramesAndMemory("plain build", Game());
        Machine("after the plain build's ride");
        FramesAndMemory("ReadyToRun publish", readyToRun);
        Machine("at the end");
        return 0;
    }

    /// <summary>The machine's load as it stands: other work on it slows the software renderer most.</summary>
    static void Machine(string when)
    {
        var load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "?";
        Console.WriteLine($"[machine {when}: load {load}, {Steal()}]");
    }

    /// <summary>The share of processor time the host took from this machine over half a second.</summary>
    static string Steal()
    {
        static long[]? Read() => File.Exists("/proc/stat")
            ? File.ReadLines("/proc/stat").First().Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1).Select(long.Parse).ToArray()
            : null;
        var before = Read();
        Thread.Sleep(500);
        var after = Read();
        if (before is null || after is null || before.Length < 8) return "steal ?";
        var delta = after.Zip(before, (a, b) => a - b).ToArray();
        double total = delta.Sum(), idle = delta[3] + delta[4];
        return $"busy {100 * (total - idle) / total:F0} %, steal {100 * delta[7] / total:F0} %";
    }

    /// <summary>Publishes the game as the release does (self-contained, ReadyToRun) into the folder.</summary>
    static string Publish(string folder)
    {
        var app = Path.Combine(RepositoryRoot(), "src", "App", "App.csproj");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "publish", app, "-c", "Release", "-r", "linux-x64", "--self-contained", "-nologo", "-v", "quiet",
                     "-p:PublishReadyToRun=true", "-p:PublishDocumentationFiles=false", "-o", folder })
            info.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"publishing the game failed:\n{output}{errors.Result}");
        Console.WriteLine($"published the game ReadyToRun into {folder} ({clock.Elapsed.TotalSeconds:F0} s)");
        return folder;
    }

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "BeatRider.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the bench runs from inside the repository (or give a published folder)");
    }

    static void StartUp(string readyToRun)
    {
        var bare = new List<double>();
        var game = new List<double>();
        var gameWithoutServer = new List<double>();
        var published = new List<double>();
        // A player's data folder: the music cache filled by an earlier start.
        using var data = new DataFolder();
        TimeToMarker(Game(), ["--frames", "1"], "window: first frame drawn", null, data.Path);
        TimeToMarker(readyToRun, ["--frames", "1"], "window: first frame drawn", null, data.Path);
        for (int i = 0; i < StartRuns; i++)
        {
            // Alternated, so that the machine's load falls on all alike.
            bare.Add(TimeToMarker(Self(), [BareWindow.Flag], BareWindow.Marker, null, data.Path));
            game.Add(TimeToMarker(Game(), ["--frames", "1"], "window: first frame drawn", null, data.Path));
            gameWithoutServer.Add(TimeToMarker(Game(), ["--frames", "1"], "window: first frame drawn", "false", data.Path));
            published.Add(TimeToMarker(readyToRun, ["--frames", "1"], "window: first frame drawn", null, data.Path));
        }
        double b = Median(bare), g = Median(game), s = Median(gameWithoutServer), r = Median(published);
        Console.WriteLine($"start-up to the first frame, median of {StartRuns} (all ms: {All(bare)} | {All(game)} | {All(gameWithoutServer)} | {All(published)}):");
        Console.WriteLine($"  bare raylib-cs window          {b,7:F0} ms   1.00x");
        Console.WriteLine($"  game, built-in server on       {g,7:F0} ms   {g / b:F2}x");
        Console.WriteLine($"  game, built-in server off      {s,7:F0} ms   {s / b:F2}x");
        Console.WriteLine($"  game, ReadyToRun publish       {r,7:F0} ms   {r / b:F2}x");
    }

    static void FramesAndMemory(string what, string program)
    {
        var window = RunToEnd(program, ["--autoplay", "--seconds", "125"]);
        var headless = RunToEnd(program, ["--headless", "--autoplay"]);
        Console.WriteLine($"frames, menu -> level one -> results, in a window, {what}: {Find(window, FrameTimesLine()) ?? "(no frame times in the log)"}");
        Console.WriteLine($"  slowest: {Find(window, SlowestLine())}");
        Console.WriteLine($"  own work (input, update, draw lists): {Find(window, OwnWorkLine())}");
        // The game names each frame whose own work ran long (log and console may both hold the line).
        foreach (var named in LongFrameLine().Matches(window).Select(m => m.Groups[1].Value).Distinct())
            Console.WriteLine($"    {named}");
        Console.WriteLine($"  GL part (flushes, rasterising, swap): {Find(window, GlPartLine())}");
        Console.WriteLine($"  drawn: {Find(window, DrawingLine())}");
        Console.WriteLine($"  process CPU: {Find(window, CpuLine())} ms a frame after the first");
        Console.WriteLine($"  collections: {Find(window, CollectionsLine())}");
        if (DrawingMeans().Match(window) is { Success: true } drawn && FpsLine().Match(window) is { Success: true } fps)
        {
            // The same load from a bare window, at the rate the game ran at: what the renderer costs anyway.
            var bare = RunToEnd(Self(), [BareWindow.LoadFlag, BareLoadFrames.ToString(CultureInfo.InvariantCulture), fps.Groups[1].Value,
                drawn.Groups[1].Value, drawn.Groups[2].Value, drawn.Groups[3].Value]);
            Console.WriteLine($"  bare window drawing the same load ({drawn.Groups[1].Value} quads, {drawn.Groups[2].Value} draw calls, {drawn.Groups[3].Value} windows of pixels, {fps.Groups[1].Value} fps):");
            Console.WriteLine($"    GL part: {Find(bare, BareGlLine())}");
            Console.WriteLine($"    process CPU: {Find(bare, BareCpuLine())} ms a frame after the first");
        }
        double windowMiB = Number(Find(window, WindowMemoryLine())), headlessMiB = Number(Find(headless, HeadlessMemoryLine()));
        Console.WriteLine($"  peak memory: window {windowMiB:F0} MiB, headless {headlessMiB:F0} MiB, ratio {windowMiB / headlessMiB:F2}x");
    }

    /// <summary>Milliseconds from launching to the line that says the first frame is drawn; the process is then ended.</summary>
    static double TimeToMarker(string program, string[] args, string marker, string? embeddedServer, string dataFolder)
    {
        var info = Start(program, args, dataFolder, embeddedServer);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        string? line;
        double at = double.NaN;
        while ((line = process.StandardOutput.ReadLine()) is not null)
            if (line.Contains(marker, StringComparison.Ordinal))
            {
                at = clock.Elapsed.TotalMilliseconds;
                break;
            }
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (double.IsNaN(at)) throw new InvalidOperationException($"{program} {string.Join(' ', args)} never said '{marker}'");
        return at;
    }

    /// <summary>The run's output and its log file.</summary>
    static string RunToEnd(string program, string[] args)
    {
        using var data = new DataFolder();
        using var process = Process.Start(Start(program, args, data.Path, null))!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var log = Path.Combine(data.Path, "game.log");
        return output + errors.Result + (File.Exists(log) ? File.ReadAllText(log) : "");
    }

    /// <summary>A .dll is started by the dotnet host; a published program by itself, as a player starts it.</summary>
    static ProcessStartInfo Start(string program, string[] args, string dataFolder, string? embeddedServer)
    {
        bool managed = program.EndsWith(".dll", StringComparison.Ordinal);
        var info = new ProcessStartInfo(managed ? "dotnet" : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (managed) info.ArgumentList.Add(program);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["BEATRIDER_DATA_DIR"] = dataFolder;
        if (embeddedServer is not null) info.Environment["BEATRIDER_LEADERBOARD_EMBEDDED"] = embeddedServer;
        return info;
    }

    static string Game() => Path.Combine(AppContext.BaseDirectory, "BeatRider.dll");
    static string Self() => Path.Combine(AppContext.BaseDirectory, "BeatRider.Bench.dll");
    static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);
    static string All(List<double> values) => string.Join(" ", values.Select(v => v.ToString("F0", CultureInfo.InvariantCulture)));
    static string? Find(string text, Regex pattern) => pattern.Match(text) is { Success: true } m ? m.Groups[1].Value : null;
    static double Number(string? text) => text is null ? double.NaN : double.Parse(text, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"window: frame times: (.*)")]
    private static partial Regex FrameTimesLine();

    [GeneratedRegex(@"window: slowest frames: (.*)")]
    private static partial Regex SlowestLine();

    [GeneratedRegex(@"window: own work: (.*)")]
    private static partial Regex OwnWorkLine();

    [GeneratedRegex(@"window: (long frame .*)")]
    private static partial Regex LongFrameLine();

    [GeneratedRegex(@"window: collections after the first frame: (.*)")]
    private static partial Regex CollectionsLine();

    [GeneratedRegex(@"window: GL part: (.*)")]
    private static partial Regex GlPartLine();

    [GeneratedRegex(@"window: drawing: (.*)")]
    private static partial Regex DrawingLine();

    [GeneratedRegex(@"window: drawing: ([\d.]+) quads, ([\d.]+) draw calls, [\d.]+ flushes, ([\d.]+) windows of pixels")]
    private static partial Regex DrawingMeans();

    [GeneratedRegex(@"window: \d+ frames in [\d.]+ s \((\d+) fps\)")]
    private static partial Regex FpsLine();

    [GeneratedRegex(@"window: process CPU ([\d.]+) ms")]
    private static partial Regex CpuLine();

    [GeneratedRegex(@"bare window: GL part: (.*)")]
    private static partial Regex BareGlLine();

    [GeneratedRegex(@"bare window: process CPU ([\d.]+) ms")]
    private static partial Regex BareCpuLine();

    [GeneratedRegex(@"window: peak memory (\d+) MiB")]
    private static partial Regex WindowMemoryLine();

    [GeneratedRegex(@"headless: peak memory (\d+) MiB")]
    private static partial Regex HeadlessMemoryLine();

    /// <summary>A folder of its own for a run, removed after it.</summary>
    sealed class DataFolder(string prefix = "beatrider-window-") : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory(prefix).FullName;
        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
