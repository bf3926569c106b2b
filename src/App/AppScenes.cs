using BeatRider.App.Demo;
using BeatRider.Engine;
using BeatRider.Game;

namespace BeatRider.App;

/// <summary>
/// The scenes this build runs, in build order; the first one is where the game starts. Until
/// the main menu exists the demo stands first, so the levels keep their places after it.
/// </summary>
public static class AppScenes
{
    public static SceneList Create(AppOptions options) =>
        GameScenes.AddLevels(new SceneList().Add(DemoScene.Name, DemoScene.Build), options.Game);
}
