using BeatRider.App;
using BeatRider.Game;

namespace BeatRider.Desktop.Tests;

public class AppOptionsTests
{
    [Theory]
    [InlineData("--touch", true, AutoplayMode.Off)]
    [InlineData("--autoplay", false, AutoplayMode.Full)]
    [InlineData("--autoplay=idle", false, AutoplayMode.Idle)]
    public void Build_kind_and_autoplay_flags_reach_the_game_options(string flag, bool touch, AutoplayMode autoplay)
    {
        var (options, error) = AppOptions.Parse(["--scene", "Demo", flag, "--seconds", "5"]);

        Assert.Null(error);
        Assert.Equal(new GameOptions { Touch = touch, Autoplay = autoplay }, options!.Game);
        Assert.Equal(("Demo", 5.0), (options.Scene, options.Seconds));
    }

    [Theory]
    [InlineData("--autoplay=offset:80", 80)]
    [InlineData("--autoplay=offset:-100", -100)]
    [InlineData("--autoplay=offset:0", 0)]
    [InlineData("--autoplay=offset:", null)]
    [InlineData("--autoplay=offset:ten", null)]
    [InlineData("--autoplay=offset:1.5", null)]
    [InlineData("--autoplay=offset:5000", null)]
    public void The_autoplay_offset_is_whole_milliseconds_within_a_second(string flag, int? offset)
    {
        var (options, error) = AppOptions.Parse([flag]);
        if (offset is null)
        {
            Assert.Null(options);
            Assert.Contains("--autoplay=offset:", error);
            return;
        }
        Assert.Equal(new GameOptions { Autoplay = AutoplayMode.Full, AutoplayOffsetMs = offset.Value }, options!.Game);
    }
    [Theory]
    [InlineData("--seconds", "Infinity")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--seconds", "0")]
    [InlineData("--seconds", "-5")]
    [InlineData("--seconds", "1e400")]
    [InlineData("--seconds", "9999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999")]
    [InlineData("--frames", "Infinity")]
    [InlineData("--frames", "99999999999999999999")]
    [InlineData("--fps", "∞")]
    [InlineData("--fps", "0")]
    public void Numeric_flags_take_only_finite_positive_numbers(string flag, string value)
    {
        var (options, error) = AppOptions.Parse([flag, value]);
        Assert.Null(options);
        Assert.StartsWith(flag + " needs ", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("plain file")]
    [InlineData("/proc/beatrider-data")]
    [InlineData("relative/data")]
    public void A_data_folder_that_cannot_be_made_ends_the_run_with_the_reason(string where)
    {
        using var temp = new TempFolder();
        string variable = where == "plain file" ? temp.File("data") : where;
        if (where == "plain file") File.WriteAllText(variable, "not a folder");

        var run = AppProcess.RunWithDataFolder(temp.Path, variable, "--headless", "--frames", "5");

        Assert.Equal(AppMain.ExitFailed, run.ExitCode);
        Assert.StartsWith("BeatRider: ", run.Output, StringComparison.Ordinal);
        Assert.Contains("BEATRIDER_DATA_DIR", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled", run.Output, StringComparison.Ordinal);
    }
}
