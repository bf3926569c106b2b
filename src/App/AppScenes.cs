using BeatRider.Engine;
using BeatRider.Game;

namespace BeatRider.App;

/// <summary>The scenes this build runs, in build order: the main menu first, where the game starts, then the levels.</summary>
public static class AppScenes
{
    public static SceneList Create(AppOptions options) => GameScenes.Create(options.Game);
}
