using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace BeatRider.Bench;

/// <summary>
/// What a player meets in a window, measured by launching the game as a player does (run it
/// under a display: <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project
/// bench/Bench -- window</c>):
/// <list type="bullet">
/// <item>start-up: process start to the first frame drawn, against a bare raylib-cs window that
/// opens and draws one frame, launched alternately in the same run (the ratio is what holds on a
/// busy machine), with the built-in leaderboard server on and off;</item>
/// <item>frames: the worst and the 99th percentile from the menu through level one (autoplay) to
/// its results, the wait for the frame-rate limit left out, as the game's own log reports them;</item>
/// <item>memory: peak working set of that window run against the same ride headless.</item>
/// </list>
/// </summary>
static partial class WindowFigures
{
    public const string Command = "window";
    const int StartRuns = 7;

    public static int Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("window figures need a display: run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 2;
        }
        StartUp();
        FramesAndMemory();
        return 0;
    }

    static void StartUp()
    {
        var bare = new List<double>();
        var game = new List<double>();
        var gameWithoutServer = new List<double>();
        // A player's data folder: the music cache filled by an earlier start.
        using var data = new DataFolder();
        TimeToMarker(Game(), ["--frames", "1"], "window: first frame drawn", null, data.Path);
        for (int i = 0; i < StartRuns; i++)
        {
            // Alternated, so that the machine's load falls on all alike.
            bare.Add(TimeToMarker(Self(), [BareWindow.Flag], BareWindow.Marker, null, data.Path));
            game.Add(TimeToMarker(Game(), ["--frames", "1"], "window: first frame drawn", null, data.Path));
            gameWithoutServer.Add(TimeToMarker(Game(), ["--frames", "1"], "window: first frame drawn", "false", data.Path));
        }
        double b = Median(bare), g = Median(game), s = Median(gameWithoutServer);
        Console.WriteLine($"start-up to the first frame, median of {StartRuns} (all ms: {string.Join(" ", bare.Select(Ms))} | {string.Join(" ", game.Select(Ms))} | {string.Join(" ", gameWithoutServer.Select(Ms))}):");
        Console.WriteLine($"  bare raylib-cs window     {b,7:F0} ms   1.00x");
        Console.WriteLine($"  game, built-in server on  {g,7:F0} ms   {g / b:F2}x");
        Console.WriteLine($"  game, built-in server off {s,7:F0} ms   {s / b:F2}x");
    }

    static void FramesAndMemory()
    {
        var window = RunToEnd(Game(), ["--autoplay", "--seconds", "125"]);
        var headless = RunToEnd(Game(), ["--headless", "--autoplay"]);
        var frames = Find(window, FrameTimesLine()) ?? "(no frame times in the log)";
        Console.WriteLine($"frames, menu -> level one -> results, in a window: {frames}");
        Console.WriteLine($"  slowest: {Find(window, SlowestLine())}");
        Console.WriteLine($"  own work (input, update, draw lists): {Find(window, OwnWorkLine())}");
        Console.WriteLine($"  GL part (flushes, rasterising, swap): {Find(window, GlPartLine())}");
        Console.WriteLine($"  drawn: {Find(window, DrawingLine())}");
        double windowMiB = Number(Find(window, WindowMemoryLine())), headlessMiB = Number(Find(headless, HeadlessMemoryLine()));
        Console.WriteLine($"peak memory: window {windowMiB:F0} MiB, headless {headlessMiB:F0} MiB, ratio {windowMiB / headlessMiB:F2}x");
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

    static ProcessStartInfo Start(string program, string[] args, string dataFolder, string? embeddedServer)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(program);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["BEATRIDER_DATA_DIR"] = dataFolder;
        if (embeddedServer is not null) info.Environment["BEATRIDER_LEADERBOARD_EMBEDDED"] = embeddedServer;
        return info;
    }

    static string Game() => Path.Combine(AppContext.BaseDirectory, "BeatRider.dll");
    static string Self() => Path.Combine(AppContext.BaseDirectory, "BeatRider.Bench.dll");
    static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);
    static string Ms(double v) => v.ToString("F0", CultureInfo.InvariantCulture);
    static string? Find(string text, Regex pattern) => pattern.Match(text) is { Success: true } m ? m.Groups[1].Value : null;
    static double Number(string? text) => text is null ? double.NaN : double.Parse(text, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"window: frame times: (.*)")]
    private static partial Regex FrameTimesLine();

    [GeneratedRegex(@"window: slowest frames: (.*)")]
    private static partial Regex SlowestLine();

    [GeneratedRegex(@"window: own work: (.*)")]
    private static partial Regex OwnWorkLine();

    [GeneratedRegex(@"window: GL part: (.*)")]
    private static partial Regex GlPartLine();

    [GeneratedRegex(@"window: drawing: (.*)")]
    private static partial Regex DrawingLine();

    [GeneratedRegex(@"window: peak memory (\d+) MiB")]
    private static partial Regex WindowMemoryLine();

    [GeneratedRegex(@"headless: peak memory (\d+) MiB")]
    private static partial Regex HeadlessMemoryLine();

    /// <summary>A data folder of its own for a run, removed after it.</summary>
    sealed class DataFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("beatrider-window-").FullName;
        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
