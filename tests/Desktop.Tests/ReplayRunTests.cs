/*
 * Rides a level headless, takes the one replay file the ride left in the temp folder, and starts
 * the game again on that file. One test expects the ride's result line back at three frame rates;
 * the other spoils the replay or its level and expects a refusal. ResultLine picks the outcome
 * from a finished run, and Presses writes the key script for the rides that need a player. The
 * ride has to end before playback starts, because the replay's path is looked up on disk
 * afterwards.
 */
using BeatRider.Game;

namespace BeatRider.Desktop.Tests;

/// <summary>Runs ridden headless, then played back from the replay file each saved, at other frame rates.</summary>
public class ReplayRunTests
{
    [Theory]
    [InlineData("Level1", "--autoplay=offset:-45", null)]
    [InlineData("Level2", "--autoplay=offset:23", null)] // cones and jump pads
    [InlineData("Level3", "--autoplay=offset:30", null)]
    [InlineData("Level2", "--autoplay=idle", "presses")]
    [InlineData("Level1", "--autoplay=idle", "presses")] // early, late, mashed, with lane changes: misses, damage and a lost run
    public void A_replay_ends_with_the_line_of_the_run_it_came_from_at_30_60_and_144_fps(string scene, string mode, string? script)
    {
        using var temp = new TempFolder();
        var args = new List<string> { "--headless", "--scene", scene, mode, "--fps", "60" };
        // Only null or not null counts here; the word itself is never read.
        if (script is not null)
        {
            File.WriteAllText(temp.File("presses.txt"), Presses());
            args.AddRange(["--input", temp.File("presses.txt")]);
        }
        var ridden = AppProcess.Run(temp.Path, [.. args]);
        string line = ResultLine(ridden);
        // Single also hands back the path, so a ride that saved no replay, or two, fails here.
        var replay = Assert.Single(Directory.GetFiles(Path.Combine(temp.Path, "replays")));

        foreach (var fps in new[] { "30", "60", "144" })
        {
            var played = AppProcess.Run(temp.Path, "--headless", "--replay", replay, "--fps", fps);
            Assert.True(line == ResultLine(played), $"at {fps} fps:\n{played.Output}\nridden:\n{line}");
        }
        // Watching saves nothing: still the one replay.
        Assert.Single(Directory.GetFiles(Path.Combine(temp.Path, "replays")));
    }

    [Theory]
    [InlineData("other level", "--scene Level2")]
    [InlineData("changed level", "edit:\"tempo\": 120")]
    [InlineData("damaged", "truncate")]
    [InlineData("commands out of order", "swap")]
    [InlineData("no replay", "text")]
    public void A_replay_of_another_level_or_a_damaged_one_is_refused_with_the_reason(string what, string how)
    {
        using var temp = new TempFolder();
        var ridden = AppProcess.Run(temp.Path, "--headless", "--scene", "Level1", "--autoplay", "--fps", "60", "--seconds", "200");
        // Called for its checks alone: the ride must have succeeded before its replay is spoilt.
        ResultLine(ridden);
        var replay = Assert.Single(Directory.GetFiles(Path.Combine(temp.Path, "replays")));
        var text = File.ReadAllText(replay);
        string[] extra = [];
        // The value is a keyword, "edit:" followed by the level text to change, or else extra
        // arguments: "--scene Level2" splits into two and leaves the replay file as it was.
        switch (how)
        {
            case "truncate": File.WriteAllText(replay, text[..(text.Length / 2)]); break;
            case "text": File.WriteAllText(replay, "not a replay"); break;
            case "swap":
                var lines = File.ReadAllLines(replay);
                // FindIndex gives -1 when no line holds a strike, and the indexing below then
                // throws, so a replay without strikes cannot pass unspoilt.
                int a = Array.FindIndex(lines, l => l.Contains(" strike\"", StringComparison.Ordinal));
                (lines[a], lines[a + 1]) = (lines[a + 1].TrimEnd(','), lines[a] + ",");
                File.WriteAllLines(replay, lines);
                break;
            case var edit when edit.StartsWith("edit:", StringComparison.Ordinal):
                // The same replay against a level file that differs from the one it was ridden on.
                var level = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", GameContent.LevelFolder, "level1.json"));
                File.WriteAllText(temp.File("level.json"), level.Replace(edit[5..], "\"tempo\": 121", StringComparison.Ordinal));
                // The replay's scene is renamed too, so that it goes with the file given by
                // --level and not with the built-in Level1.
                File.WriteAllText(replay, text.Replace("\"scene\": \"Level1\"", "\"scene\": \"LevelFile\"", StringComparison.Ordinal));
                extra = ["--level", temp.File("level.json")];
                break;
            default: extra = how.Split(' '); break;
        }

        var played = AppProcess.Run(temp.Path, ["--headless", "--replay", replay, .. extra]);

        Assert.True(played.ExitCode == 2, $"{what}: exit {played.ExitCode}\n{played.Output}");
        Assert.Contains($"--replay {replay}: ", played.Output, StringComparison.Ordinal);
        // The exit code and reason would also fit a run that played to its end and then
        // complained; this rules out one that cleared the level.
        Assert.DoesNotContain("cleared:", played.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Checks the exit code first, so that a failed run shows its output and not just a missing
    /// line. No outcome line, or more than one, fails as well.
    /// </summary>
    static string ResultLine(AppProcess.Result run)
    {
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        return Assert.Single(run.Output.Split('\n'), l => l.StartsWith("cleared: ", StringComparison.Ordinal) || l.StartsWith("lost: ", StringComparison.Ordinal));
    }

    /// <summary>A player who presses all over the beat: off-grid times, long and short holds of the key, lane changes.</summary>
    static string Presses()
    {
        // The fixed seed gives the same script each time, so a failure can be repeated.
        var random = new Random(11);
        var lines = new List<string>();
        for (double t = 3; t < 100;)
        {
            // This is the loop's only step, 0.15 to 0.60 s, so the last press can fall shortly
            // after 100.
            t += 0.15 + random.NextDouble() * 0.45;
            lines.Add(FormattableString.Invariant($"{t:F4} down Space"));
            // A hold lasts 0.02 to 0.40 s and may outlast the gap to the next press: down at
            // 10.00, up at 10.35, next down at 10.20. The lines are therefore not sorted by time.
            lines.Add(FormattableString.Invariant($"{t + 0.02 + random.NextDouble() * 0.38:F4} up Space"));
            if (random.NextDouble() < 0.35)
            {
                double u = t + 0.05 + random.NextDouble() * 0.25;
                string key = random.NextDouble() < 0.5 ? "W" : "S";
                lines.Add(FormattableString.Invariant($"{u:F4} down {key}"));
                lines.Add(FormattableString.Invariant($"{u + 0.02:F4} up {key}"));
            }
        }
        return string.Join('\n', lines);
    }
}
