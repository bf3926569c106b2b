using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>The game's scene list and the content set-up every runtime needs.</summary>
public static class GameScenes
{
    /// <summary>The main menu first (quitting a level returns to index 0), then the levels in playing order, then the ride of a song of the player's and My music.</summary>
    public static SceneList Create(GameOptions options) =>
        AddMyMusic(AddLevels(new SceneList().Add(MainMenuScene.Name, rt => MainMenuScene.Build(rt, options)), options), options);

    /// <summary>
    /// Appends the ride of the song chosen in My music (no level's successor) and then My music,
    /// where the song's "next" returns.
    /// </summary>
    public static SceneList AddMyMusic(SceneList list, GameOptions options) =>
        list.AddInSteps(SongScene.Name, rt => SongScene.BuildInSteps(rt, options), SongScene.Prepare).Add(MyMusicScene.Name, rt => MyMusicScene.Build(rt, options));

    /// <summary>
    /// Appends the levels, in playing order, to a list that may begin with other scenes; a scene
    /// of the list that fails to build shows the error screen.
    /// </summary>
    public static SceneList AddLevels(SceneList list, GameOptions options)
    {
        list.FailureScreen ??= ErrorScene.Build;
        // The file is read once a load, on the preparation's worker; the build takes what it read.
        foreach (var (scene, file) in Levels)
            list.AddInSteps(scene, rt => LevelScene.BuildInSteps(rt, GameSession.Of(rt).TakePrepared(file) ?? new GameContent(rt).Level(file), options), rt =>
            {
                var level = new GameContent(rt).Level(file);
                LevelScene.Prepare(rt, level);
                GameSession.Of(rt).KeepPrepared(file, level);
            });
        return list;
    }

    /// <summary>The built-in levels in playing order: scene name and level file.</summary>
    static readonly (string Scene, string File)[] Levels = [("Level1", "level1"), ("Level2", "level2"), ("Level3", "level3")];

    /// <summary>The level file of a built-in level's scene; null for any other scene.</summary>
    public static LevelFile? BuiltInLevel(Runtime rt, string scene)
    {
        foreach (var (name, file) in Levels)
            if (name == scene) return new GameContent(rt).Level(file);
        return null;
    }

    /// <summary>Points the runtime at the content folder and registers the game's loaders and built-in assets.</summary>
    public static void PrepareContent(Runtime rt, string contentRoot)
    {
        rt.Resources.ContentRoot = contentRoot;
        ArtLoaders.Register(rt.Resources);
        rt.Resources.Register("Materials/WhiteFlash", new Material("WhiteFlash", flashWhite: true));
    }
}
