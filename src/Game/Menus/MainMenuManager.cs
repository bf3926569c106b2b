using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Runs the main menu: new game, load game and exit, the slide between the main panel and level
/// select, the level-select strip made from the thumbnails in "Levels", the version line, and
/// the news (in the other half of this class).
/// </summary>
public sealed partial class MainMenuManager : Component
{
    /// <summary>The resource folder of the level thumbnails.</summary>
    public const string ThumbnailFolder = "Levels";

    /// <summary>Width of one level button in the strip, and the strip's height, in UI units.</summary>
    public const float LevelButtonWidth = 400, StripHeight = 180;

    public Animator transitionAnimator = null!;
    public SceneObject levelButton = null!;
    public UIRect levelButtonContent = null!;
    public UIText buildVersionNo = null!;
    public SettingsMenu? settingsMenu;
    List<Texture> levelThumbnails = new();

    protected override void OnFirstFrame()
    {
        // A level may have left time frozen (quitting from its pause menu).
        Time.TimeScale = 1;
        levelThumbnails = Runtime.Resources.LoadAll<Texture>(ThumbnailFolder);
        AwaitLevelSections();
        GenerateLevelThumbnails();
        if (practiceChoice is not null)
        {
            practiceChoice.Changed += ShowPracticeStarts;
            practiceChoice.OfferSections(practiceBands.Count == 0 ? 0 : practiceBands.Max(b => SectionsOf(b.Scene).Count));
        }
        levelButtonContent.Size = new System.Numerics.Vector2(LevelButtonWidth * levelThumbnails.Count, StripHeight);
        buildVersionNo.Text = VersionLine(Runtime.App);
        announcementAnimator.Play("announcement_Idle");
        StartRoutine(nameof(FetchNewsAfterFirstFrame));
    }

    /// <summary>The version and the platform with nothing between them: 1.2(Android).</summary>
    public static string VersionLine(AppInfo app) => app.Version + "(" + app.PlatformName + ")";

    public void NewGame()
    {
        SceneChangeParam.For(Runtime).SkipTutorial = false;
        GameSession.Of(Runtime).Practice = null;
        SceneChangeParam.For(Runtime).StraightIntoPlay = false;
        Load(Runtime.Scenes.ActiveIndex + 1);
    }

    public void LoadGame() => NewGame();

    public void LoadSpecificScene(string sceneName)
    {
        SceneChangeParam.For(Runtime).SkipTutorial = false;
        SceneChangeParam.For(Runtime).StraightIntoPlay = false;
        var practice = practiceChoice?.RunFor(SectionsOf(sceneName));
        GameSession.Of(Runtime).Practice = practice;
        if (practice is not null && !PracticeMusicReady(sceneName, practice)) return;
        if (LevelLoader.LiveIn(Runtime) is { } loader) loader.StartLoadLevel(sceneName);
        else Runtime.Scenes.Load(sceneName);
    }

    public void ExitGame() => Runtime.App.Quit();

    /// <summary>The list of the player's own songs.</summary>
    public void OpenMyMusic() => LoadSpecificScene(MyMusicScene.Name);

    public void MoveToLevelSelect()
    {
        // A stale request the other way would send the panel straight back.
        transitionAnimator.ResetTrigger("MoveToMainMenu");
        transitionAnimator.SetTrigger("MoveToLevelSelect");
        Runtime.UI.ClearSelection();
    }

    public void MoveToMainMenu()
    {
        transitionAnimator.ResetTrigger("MoveToLevelSelect");
        transitionAnimator.SetTrigger("MoveToMainMenu");
        Runtime.UI.ClearSelection();
    }

    public void OpenSettings() => settingsMenu?.Open();

    public void OpenURL(string url) => Runtime.App.OpenUrl(url);

    void Load(int index)
    {
        // The menu scene holds a loader; without one (a scene put together by hand) it loads at once.
        if (LevelLoader.LiveIn(Runtime) is { } loader) loader.StartLoadLevel(index);
        else Runtime.Scenes.Load(index);
    }

    static void ShowBest(SceneObject levelButton, BestScore? best)
    {
        if (best is null || levelButton.FindDescendant("Best") is not { } band) return;
        band.SetActive(true);
        if (band.GetComponentInChildren<UIText>() is { } text) text.Text = "Best " + BestScoreRecorder.Describe(best);
    }

    void GenerateLevelThumbnails()
    {
        var bests = BestScores.InDataFolder(Log);
        foreach (var thumbnail in levelThumbnails)
        {
            var pieces = thumbnail.Name.Split('_');
            string sceneName = pieces[0];
            var copy = Instantiate(levelButton, levelButtonContent.Owner.Position, 0, levelButtonContent.Owner);
            copy.Transform.LocalPosition = levelButton.Transform.LocalPosition;
            copy.Name = LevelButtonPrefix + sceneName;
            copy.SetActive(true);
            if (copy.GetComponentInChildren<RawImage>() is { } picture) picture.Texture = thumbnail;
            if (pieces.Length < 2)
                throw new InvalidOperationException($"level thumbnail '{thumbnail.Name}' needs the form scene_caption (no '_' in its name)");
            if (copy.GetComponentInChildren<UIText>() is { } caption) caption.Text = pieces[1];
            ShowBest(copy, bests.For(sceneName));
            ShowsPracticeStart(sceneName, copy);
            copy.GetComponent<Button>()?.OnClick.AddCall(this, nameof(LoadSpecificScene), sceneName);
        }
    }
}
