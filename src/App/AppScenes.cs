using BeatRider.Engine;
using BeatRider.Game;

namespace BeatRider.App;

/// <summary>
/// The scenes this build runs, in build order: the main menu first, where the game starts and
/// where quitting a level returns, then the levels; with a level file named on the command
/// line, the menu and that level.
/// </summary>
public static class AppScenes
{
    /// <summary>The scene of a level file named on the command line, after the menu.</summary>
    public const string FileLevel = "LevelFile";

    public static SceneList Create(AppOptions options)
    {
        if (options.LevelPath is not { } path) return GameScenes.Create(options.Game);
        var list = new SceneList().Add(MainMenuScene.Name, rt => MainMenuScene.Build(rt, options.Game));
        list.FailureScreen ??= ErrorScene.Build;
        if (options.Author is { } mode) return list.Add(FileLevel, rt => AuthoringScene.Build(rt, path, mode));
        list.AddInSteps(FileLevel, rt =>
        {
            // Each level file keeps its own best score and replays, named by its content.
            var level = LevelFile.Load(path);
            return LevelScene.BuildInSteps(rt, level, options.Game with { RecordKey = RecordKeys.ForLevelFile(level) });
        });
        return GameScenes.AddMyMusic(list, options.Game);
    }
}
