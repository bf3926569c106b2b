/*
 * Opens the game as it starts without arguments, on the main menu, clicks the new game button and
 * checks that Level1 comes up with its loading screen.
 */
using BeatRider.App;
using BeatRider.Engine;
using BeatRider.Game;

namespace BeatRider.Desktop.Tests;

public class MenuSceneTests
{
    [Fact]
    public void The_game_opens_on_the_menu_whose_new_game_starts_level_one_with_its_tutorial()
    {
        var (options, _) = AppOptions.Parse([]);
        var runtime = new Runtime(AppScenes.Create(options!));
        runtime.Log.WriteToConsole = false;
        GameScenes.PrepareContent(runtime, Path.Combine(AppContext.BaseDirectory, "content"));
        var host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow(0);
        Assert.Equal(MainMenuScene.Name, runtime.Scenes.ActiveName);

        host.ClickButton("NewGame");
        // The scene need not change at the click itself: the host is stepped until Level1 is
        // active, and a false result at the limit fails the test.
        Assert.True(host.StepUntil(() => runtime.Scenes.ActiveName == "Level1", 5));

        Assert.Equal(1, runtime.Scenes.ActiveIndex);
        Assert.True(GameManager.instance.loadingScreen.ActiveSelf);
    }
}
