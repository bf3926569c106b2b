/*
 * Loads the demo, scene 0, through a HeadlessHost, clicks its ride button and checks that Level1
 * is active with the loading screen up.
 */
using BeatRider.App;
using BeatRider.Engine;
using BeatRider.Game;

namespace BeatRider.Desktop.Tests;

public class DemoSceneTests
{
    [Fact]
    public void The_demos_ride_button_starts_level_one_with_its_tutorial()
    {
        var (options, _) = AppOptions.Parse([]);
        var runtime = new Runtime(AppScenes.Create(options!));
        runtime.Log.WriteToConsole = false;
        GameScenes.PrepareContent(runtime, Path.Combine(AppContext.BaseDirectory, "content"));
        var host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow(0);
        Assert.Equal("Demo", runtime.Scenes.ActiveName);

        host.ClickButton("Ride Button");

        // No step is taken between the click and this check, so the scene must have changed by the
        // time ClickButton returns.
        Assert.Equal(("Level1", 1), (runtime.Scenes.ActiveName, runtime.Scenes.ActiveIndex));
        Assert.True(GameManager.instance.loadingScreen.ActiveSelf);
    }
}
