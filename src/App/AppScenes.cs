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
    /// <summary>The scene of a level file named on the command line, after the demo.</summary>
    public const string FileLevel = "LevelFile";

    public static SceneList Create(AppOptions options)
    {
        var list = new SceneList().Add(DemoScene.Name, DemoScene.Build);
        if (options.LevelPath is not { } path) return GameScenes.AddLevels(list, options.Game);
        list.FailureScreen ??= ErrorScene.Build;
        return options.Author is { } mode
            ? list.Add(FileLevel, rt => AuthoringScene.Build(rt, path, mode))
            : list.Add(FileLevel, rt => LevelScene.Build(rt, LevelFile.Load(path), options.Game));
    }
}
