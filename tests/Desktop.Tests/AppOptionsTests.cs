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
}
