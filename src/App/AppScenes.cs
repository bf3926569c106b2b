using BeatRider.App.Demo;
using BeatRider.Engine;

namespace BeatRider.App;

/// <summary>
/// The scenes this build runs; the first one is where the game starts. The game's own list
/// replaces the demo here: <c>GameScenes.Create(options.Game)</c>.
/// </summary>
static class AppScenes
{
    public static SceneList Create(AppOptions options) => new SceneList().Add(DemoScene.Name, DemoScene.Build);
}
