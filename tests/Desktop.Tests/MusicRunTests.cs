/*
 * Covers --music and --difficulty, first through AppOptions.Parse alone and then through headless
 * runs, and the best scores kept for level files. Each test that runs the game gives the process a
 * temporary folder and looks there afterwards for the song cache or the scores. Where the game
 * runs twice, both runs share the folder, so the second meets what the first stored.
 */
using System.Text.Json;
using BeatRider.App;
using BeatRider.Engine.Tests;
using BeatRider.Game;

namespace BeatRider.Desktop.Tests;

/// <summary>The command line's own songs (--music, --difficulty) and the records of level files.</summary>
public class MusicRunTests
{
    /// <summary>
    /// The difficulty column is compared only in rows without an error; in the others the test
    /// returns before reaching it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--music", "a.mp3" }, null, SongDifficulty.Normal)]
    [InlineData(new[] { "--music", "a.mp3", "--difficulty", "Expert" }, null, SongDifficulty.Expert)]
    [InlineData(new[] { "--difficulty", "hard" }, "--difficulty chooses the chart of a --music FILE", null)]
    [InlineData(new[] { "--music", "a.mp3", "--difficulty", "insane" }, "--difficulty needs easy, normal, hard or expert", null)]
    [InlineData(new[] { "--music", "a.mp3", "--level", "b.json" }, "--music rides a song of your own; it cannot be used with --level", null)]
    [InlineData(new[] { "--music" }, "--music needs a song file", null)]
    public void Music_flags_take_one_song_and_a_known_difficulty(string[] args, string? error, SongDifficulty? difficulty)
    {
        var (options, problem) = AppOptions.Parse(args);
        if (error is not null)
        {
            Assert.StartsWith(error, problem);
            return;
        }
        Assert.Null(problem);
        Assert.Equal("a.mp3", options!.MusicPath);
        // Without the flag Difficulty may be null, which counts as Normal here, as the first row
        // expects.
        Assert.Equal(difficulty, options.Difficulty ?? SongDifficulty.Normal);
    }

    [Fact]
    public void A_song_file_is_charted_said_in_one_line_and_cleared_by_autoplay_and_a_second_run_uses_the_cache()
    {
        using var temp = new TempFolder();
        var song = temp.File("groove.wav");
        // The song is generated with a known tempo of 124 and half a second of silence, so the
        // line the run prints can be checked against both.
        WavWriter.Write(song, AnalysisSongs.SilenceFirst(124, silence: 0.5).Clip);

        var first = AppProcess.Run(temp.Path, "--music", song, "--difficulty", "hard", "--headless", "--autoplay");
        var second = AppProcess.Run(temp.Path, "--music", song, "--difficulty", "hard", "--headless", "--autoplay");

        Assert.Equal(0, first.ExitCode);
        // The title is the file's name without its extension. The offset may lie from 0.490 to
        // 0.519 s, a small margin round the 0.5 s of silence.
        Assert.Matches("^song: title=\"groove\" tempo=124\\.0 offset=0\\.(49|50|51)\\ds notes=\\d+ difficulty=hard\\n", first.Output);
        Assert.Matches("\\ncleared: .* missed=0 ", first.Output);
        Assert.Equal(first.Output.Split('\n')[0], second.Output.Split('\n')[0]);
        // One folder after two runs shows that the second added no entry of its own.
        Assert.Single(Directory.GetDirectories(Path.Combine(temp.Path, SongCache.FolderName)));
    }

    [Fact]
    public void A_file_that_is_no_song_is_refused_by_name_and_leaves_no_song_behind()
    {
        using var temp = new TempFolder();
        var song = temp.File("letter.mp3");
        File.WriteAllText(song, "Dear rider,");

        var run = AppProcess.Run(temp.Path, "--music", song, "--headless", "--autoplay");

        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith($"BeatRider: --music {song}: ", run.Output, StringComparison.Ordinal);
        // Splitting at the first two colons leaves the reason as the third piece when the path has
        // no colon, so the name is sought there and not in the path repeated before it.
        Assert.Contains("letter.mp3", run.Output.Split(':', 3)[2], StringComparison.Ordinal);
        // A refused file must not even leave the cache folder behind.
        Assert.False(Directory.Exists(Path.Combine(temp.Path, SongCache.FolderName)));
    }

    [Fact]
    public void Each_level_file_keeps_a_best_score_of_its_own()
    {
        using var temp = new TempFolder();
        var one = Level(temp, "one.json", ["2:0", "4:1"]);
        var two = Level(temp, "two.json", ["2:0", "3:1", "4:2"]);

        Assert.Equal(0, AppProcess.Run(temp.Path, "--headless", "--autoplay", "--level", one).ExitCode);
        Assert.Equal(0, AppProcess.Run(temp.Path, "--headless", "--autoplay", "--level", two).ExitCode);

        using var bests = JsonDocument.Parse(File.ReadAllText(Path.Combine(temp.Path, BestScores.FileName)));
        var keys = bests.RootElement.GetProperty("levels").EnumerateObject().Select(p => p.Name).ToList();
        // Had the two files shared a record, there would be one key here.
        Assert.Equal(2, keys.Count);
        Assert.All(keys, k => Assert.StartsWith("level-", k, StringComparison.Ordinal));
    }

    /// <summary>
    /// Writes LeadInBeats as "leadInBeats", so the file's property names begin in lower case like
    /// the "name" and "chart" of a level file.
    /// </summary>
    static readonly JsonSerializerOptions CamelCase = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    static string Level(TempFolder temp, string name, string[] chart)
    {
        var level = new LevelFile { Name = "Short", Music = "music/level1", LeadInBeats = 2, EndBeat = 8, Chart = chart, SkipStory = true };
        var path = temp.File(name);
        File.WriteAllText(path, JsonSerializer.Serialize(level, CamelCase));
        return path;
    }
}
