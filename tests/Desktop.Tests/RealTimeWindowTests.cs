using System.Globalization;
using System.Text.RegularExpressions;

namespace BeatRider.Desktop.Tests;

/// <summary>A window on the real clock under the frame-rate limit: the run ends on the game's clock, so it holds at any rate.</summary>
public class RealTimeWindowTests
{
    [Fact]
    public async Task Level_one_in_real_time_reaches_the_ride_at_20_and_at_1000_frames_a_second()
    {
        // Both runs at once, each under its own frame-rate limit; the run ends on the game's clock.
        using var slow = new TempFolder();
        using var fast = new TempFolder();
        File.WriteAllText(slow.File("settings.json"), """{ "frameRateLimit": 20 }""");
        File.WriteAllText(fast.File("settings.json"), """{ "frameRateLimit": 1000 }""");
        string[] ride = ["--scene", "Level1", "--autoplay", "--seconds", "18", "--screenshot"];
        var slowRun = Task.Run(() => AppProcess.RunWithDisplay(slow.Path, [.. ride, slow.File("shot.png")]));
        var fastRun = Task.Run(() => AppProcess.RunWithDisplay(fast.Path, [.. ride, fast.File("shot.png")]));

        var runs = await Task.WhenAll(slowRun, fastRun);

        foreach (var (folder, run) in new[] { (slow, runs[0]), (fast, runs[1]) })
        {
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
            Assert.Contains("music start", File.ReadAllText(folder.File("game.log")));
            WindowSmokeTests.AssertShowsTheRide(Picture.Load(folder.File("shot.png")));
        }
        // A slower machine only lowers the rate, so the limit is checked from above only.
        var (frames, seconds) = WindowFrames(File.ReadAllText(slow.File("game.log")));
        Assert.True(frames / seconds < 21, $"{frames} frames in {seconds} s under a limit of 20 a second");
    }

    /// <summary>Frames and real seconds from the window's closing log line.</summary>
    static (int Frames, double Seconds) WindowFrames(string log)
    {
        var match = Regex.Match(log, @"window: (\d+) frames in ([\d.]+) s");
        Assert.True(match.Success, "no frame count in the log");
        return (int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture));
    }
}
