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
        var (options, error) = AppOptions.Parse(["--scene", "Demo", flag, "--frames", "5"]);

        Assert.Null(error);
        Assert.Equal(new GameOptions { Touch = touch, Autoplay = autoplay }, options!.Game);
        Assert.Equal(("Demo", 5), (options.Scene, options.Frames));
    }
}
