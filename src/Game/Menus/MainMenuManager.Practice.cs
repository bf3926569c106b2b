using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The level select's practice: the choice under the strip, shown on each level's thumbnail as
/// the section that level would start from, and the slowing of the music before a practice run,
/// off the frame thread.
/// </summary>
public sealed partial class MainMenuManager
{
    /// <summary>The practice controls under the strip; a menu without them rides for real.</summary>
    public PracticeChoice? practiceChoice;
    PracticeSlowing? slowing;
    readonly Dictionary<string, IReadOnlyList<PracticeSection>> sectionsOf = new();
    readonly List<(string Scene, SceneObject Band, UIText Text)> practiceBands = new();

    const string LevelButtonPrefix = "Level ";

    /// <summary>The slowing of the music under way for a practice run; null when none is.</summary>
    public SlowingJob? Slowing => slowing?.Job;

    /// <summary>The band on a level's thumbnail that says where a practice of it starts.</summary>
    void ShowsPracticeStart(string sceneName, SceneObject levelButton)
    {
        if (levelButton.FindDescendant("PracticeFrom") is not { } band || band.GetComponentInChildren<UIText>(includeInactive: true) is not { } text) return;
        practiceBands.Add((sceneName, band, text));
    }

    void ShowPracticeStarts()
    {
        if (practiceChoice is null) return;
        foreach (var (scene, band, text) in practiceBands)
        {
            var start = practiceChoice.StartOf(SectionsOf(scene));
            band.SetActive(start is not null);
            if (start is not null) text.Text = start;
        }
    }

    /// <summary>
    /// Starts reading the sections of the strip's levels (their files and music) for the practice
    /// choice on a worker, as the menu is built: that took over 100 ms of the menu's first frame,
    /// which now only waits for what is left of it.
    /// </summary>
    public void ReadLevelSections()
    {
        if (practiceChoice is null) return;
        var scenes = Runtime.Resources.LoadAll<Texture>(ThumbnailFolder).Select(t => t.Name.Split('_')[0]).ToArray();
        readingSections = Task.Run(() =>
        {
            foreach (var scene in scenes) SectionsOf(scene);
        });
    }

    Task? readingSections;

    /// <summary>The sections read ahead are in: from here on only the frame thread reads and adds them.</summary>
    void AwaitLevelSections()
    {
        readingSections?.GetAwaiter().GetResult();
        readingSections = null;
    }

    /// <summary>The sections a level offers to start from, read once from its file and its music.</summary>
    IReadOnlyList<PracticeSection> SectionsOf(string sceneName)
    {
        if (sectionsOf.TryGetValue(sceneName, out var known)) return known;
        IReadOnlyList<PracticeSection> sections = [];
        try
        {
            if (GameScenes.BuiltInLevel(Runtime, sceneName) is { } level)
                sections = new LevelSections(level, new GameContent(Runtime).MusicSections(level.Music)).Choices;
        }
        catch (InvalidDataException e)
        {
            // The level itself says what is wrong when it is chosen; here it only has no sections.
            Log.Error($"the sections of '{LogText.Escape(sceneName)}' could not be read: {LogText.Escape(e.Message)}");
        }
        return sectionsOf[sceneName] = sections;
    }

    /// <summary>
    /// Whether the level's slowed music is made already; if not, starts making it, showing the
    /// progress on the rate button, and loads the level once it is done.
    /// </summary>
    bool PracticeMusicReady(string sceneName, PracticeRun run)
    {
        if (slowing is not null) return false;
        if (GameScenes.BuiltInLevel(Runtime, sceneName) is not { } level) return true;
        var clip = new GameContent(Runtime).RequiredMusic(level.Music);
        if (PracticeSlowing.StartIfNeeded(Runtime, clip, run) is not { } started) return true;
        slowing = started;
        var choice = practiceChoice!;
        choice.Locked = true;
        StartRoutine(started.Until(choice.ShowSlowing, () =>
        {
            SlowingEnded();
            LoadSpecificScene(sceneName);
        }, why =>
        {
            SlowingEnded();
            if (choice.rateText is not null) choice.rateText.Text = why;
        }));
        return false;
    }

    void SlowingEnded()
    {
        slowing?.Dispose();
        slowing = null;
        if (practiceChoice is null) return;
        practiceChoice.Locked = false;
        practiceChoice.ShowAll();
    }

    protected override void OnRemoved()
    {
        slowing?.Dispose();
        slowing = null;
    }
}
