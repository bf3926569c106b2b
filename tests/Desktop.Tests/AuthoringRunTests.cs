/*
 * Checks the --author and --level flags at two depths: AppOptions.Parse is called directly for the
 * rules on which arguments go together, and AppProcess.Run starts headless runs whose exit code
 * and output are examined. The runs work in a temporary folder, with a copy of the shipped
 * level1.json where a chart is to be written, so the content beside the tests stays as it was.
 */
using BeatRider.App;
using BeatRider.Game;

namespace BeatRider.Desktop.Tests;

/// <summary>The authoring and level-file flags, and the game run headless as an author would run it.</summary>
public class AuthoringRunTests
{
    /// <summary>
    /// A null error marks a row that must parse; the other rows give only the start of the message.
    /// The modes "tracker" and "Detector" must both pass although their case differs.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--author", "tracker", "--level", "a.json" }, null)]
    [InlineData(new[] { "--author", "Detector", "--level", "a.json" }, null)]
    [InlineData(new[] { "--author", "key" }, "--author needs --level FILE")]
    [InlineData(new[] { "--author", "drums", "--level", "a.json" }, "--author needs a mode")]
    [InlineData(new[] { "--author", "3", "--level", "a.json" }, "--author needs a mode")]
    [InlineData(new[] { "--author", "1", "--level", "a.json" }, "--author needs a mode")] // a number is no mode's name
    [InlineData(new[] { "--author", "key", "--level", "a.json", "--autoplay" }, "--author places notes; it cannot be used with --autoplay")]
    [InlineData(new[] { "--level" }, "--level needs a level file")]
    public void Authoring_flags_need_a_level_file_and_a_known_mode(string[] args, string? error)
    {
        var (options, problem) = AppOptions.Parse(args);

        if (error is null)
        {
            Assert.Null(problem);
            Assert.Equal("a.json", options!.LevelPath);
            Assert.NotNull(options.Author);
        }
        else Assert.StartsWith(error, problem);
    }

    [Fact]
    public void A_chart_authored_headless_on_level_one_is_then_played_clear_by_autoplay()
    {
        using var temp = new TempFolder();
        var level = temp.File("level1.json");
        File.Copy(Path.Combine(AppContext.BaseDirectory, "content", "levels", "level1.json"), level);

        // Both runs get the same path, so the order matters: the second plays the chart that the
        // first wrote there.
        var authored = AppProcess.Run(temp.Path, "--headless", "--author", "tracker", "--level", level);
        var played = AppProcess.Run(temp.Path, "--headless", "--autoplay", "--level", level);

        Assert.Equal(0, authored.ExitCode);
        Assert.StartsWith($"authored: ", authored.Output);
        Assert.Contains($"written to {level}", authored.Output, StringComparison.Ordinal);
        // Loading the file again proves the chart can be read back, and more than 50 entries rule
        // out a nearly empty one that would be cleared without showing much.
        Assert.True(LevelFile.Load(level).Chart.Length > 50);
        Assert.Equal(0, played.ExitCode);
        Assert.Matches(@"^cleared: .* missed=0 ", played.Output);
    }

    [Fact]
    public void An_authoring_run_that_cannot_write_its_chart_fails()
    {
        using var temp = new TempFolder();
        var level = temp.File("level1.json");
        File.Copy(Path.Combine(AppContext.BaseDirectory, "content", "levels", "level1.json"), level);
        // A folder where the previous version is to be kept: the file cannot be replaced (even by root).
        Directory.CreateDirectory(Path.Combine(level + ".bak", "taken"));

        var authored = AppProcess.Run(temp.Path, "--headless", "--author", "tracker", "--level", level);

        Assert.Equal(AppMain.ExitFailed, authored.ExitCode);
        Assert.Contains("authored: nothing written", authored.Output, StringComparison.Ordinal);
        Assert.Contains($"BeatRider: --author: the chart could not be written to {level}", authored.Output, StringComparison.Ordinal);
        // The level must still hold the shipped text exactly, so a failed write may leave neither
        // half a chart nor a changed one.
        Assert.Equal(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "levels", "level1.json")), File.ReadAllText(level));
    }

    [Fact]
    public void A_level_file_that_does_not_load_is_refused_before_anything_runs()
    {
        using var temp = new TempFolder();
        var level = temp.File("broken.json");
        // The JSON is well formed, so the refusal has to come from what the level holds and not
        // from its syntax.
        File.WriteAllText(level, """{ "name": "Broken", "chart": ["x"] }""");

        var run = AppProcess.Run(temp.Path, "--headless", "--level", level);

        Assert.Equal(2, run.ExitCode);
        // Standing at the very start of the output, the refusal shows that nothing was printed
        // ahead of it.
        Assert.StartsWith($"BeatRider: --level {level}: ", run.Output, StringComparison.Ordinal);
    }
}
