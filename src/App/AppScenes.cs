using BeatRider.App.Demo;
using BeatRider.Engine;

namespace BeatRider.App;

/// <summary>The scenes this build runs; the first one is where the game starts.</summary>
static class AppScenes
{
    public static SceneList Create(AppOptions options) => new SceneList().Add(DemoScene.Name, DemoScene.Build);
}
