using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game.Tests;

/// <summary>A real level scene built from a level file and content/, run headless frame by frame.</summary>
public sealed class LevelRun
{
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>A level of the game's scene list.</summary>
    public LevelRun(string scene = "Level1", GameOptions? options = null, bool skipTutorial = false, PracticeRun? practice = null)
        : this(GameScenes.Create(options ?? new GameOptions()), scene, skipTutorial, rt => GameSession.Of(rt).Practice = practice) { }

    /// <summary>A level made for the test.</summary>
    public LevelRun(LevelFile level, GameOptions? options = null, bool skipTutorial = false, PracticeRun? practice = null)
        : this(new SceneList().Add(level.Name, rt => LevelScene.Build(rt, level, options ?? new GameOptions())), level.Name, skipTutorial, rt => GameSession.Of(rt).Practice = practice) { }

    /// <summary>The ride of a prepared song of the player's, in the game's scene list (loaded at once: its build decodes the music).</summary>
    public static LevelRun Song(PreparedSong song, SongDifficulty difficulty, GameOptions? options = null) =>
        new(GameScenes.Create(options ?? new GameOptions()), SongScene.Name, skipTutorial: true, rt =>
        {
            var session = SongSession.For(rt);
            session.Choose(song);
            session.Difficulty = difficulty;
        });

    LevelRun(SceneList scenes, string scene, bool skipTutorial, Action<Runtime>? prepare = null)
    {
        var runtime = new Runtime(scenes);
        SceneChangeParam.For(runtime).SkipTutorial = skipTutorial;
        prepare?.Invoke(runtime);
        runtime.Log.WriteToConsole = false;
        runtime.Settings = GameSettings.InMemory(new GameSettingsValues { NewsBaseAddress = "" }); // no news fetched from a server that happens to run here
        GameScenes.PrepareContent(runtime, ContentRoot);
        Host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow(scene);
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public GameManager Game => GameManager.instance;
    public CarController Rider => CarController.instance;

    public float WeaponX => Rider.Transform.TransformPoint(new Vector3(LevelGeometry.WeaponOffset, 0)).X;

    /// <summary>Says yes to the opening dialogue, as the player would, and waits until play begins.</summary>
    public void StartPlaying()
    {
        Assert.True(Host.StepUntil(() => TovrenDialogueManager.instance.canClickNext || Runtime.FindByName("Yes") is not null, 30));
        while (Runtime.FindByName("Yes") is null) Host.ClickButton("Next");
        Host.ClickButton("Yes");
        Assert.True(Game.startPlaying);
    }

    /// <summary>Puts the rig where the weapon point is <paramref name="ahead"/> units before x.</summary>
    public void PlaceWeaponBefore(float x, float ahead)
    {
        var rig = Rider.Owner.Parent!;
        rig.Transform.Position += new Vector3(x - ahead - WeaponX, 0, 0);
    }

    /// <summary>
    /// Runs until a key sent now lands (it is read next frame) at the first frame at which the
    /// weapon point has reached x.
    /// </summary>
    public void StepUntilWeaponAt(float x, double maxSeconds = 60)
    {
        Assert.True(Host.StepUntil(() => WeaponX + Rider.speed * Host.FrameSeconds >= x - 1e-4f, maxSeconds));
    }

    /// <summary>Presses the attack key so that it lands as the weapon point reaches x.</summary>
    public void PressAt(float x)
    {
        StepUntilWeaponAt(x);
        Host.Input.Press(Key.Space);
        Host.Step();
    }

    /// <summary>Lets go of the attack key so that the release lands as the weapon point reaches x.</summary>
    public void ReleaseAt(float x)
    {
        StepUntilWeaponAt(x);
        Host.Input.Release(Key.Space);
        Host.Step();
    }

    /// <summary>Frames until the condition holds, for work off the frame thread (reading, analysis, slowing) that takes real time.</summary>
    public bool StepUntilWorkDone(Func<bool> condition, double realSeconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > realSeconds) return false;
            Host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Normal, good and perfect hits and misses so far.</summary>
    public float Counted => Game.normalHits + Game.goodHits + Game.perfectHits + Game.missedHits;

    /// <summary>Runs until the results or the lose screen show; the summary line, or null on time-out.</summary>
    public string? RunToEnd(double maxSeconds = 200)
    {
        string? summary = null;
        Host.StepUntil(() => (summary = RunReport.Summary(Runtime)) is not null, maxSeconds);
        return summary;
    }

    public List<string> Errors => Runtime.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
}

/// <summary>Small levels for tests: a chart, and the screens of the start-up as a test needs them.</summary>
public static class TestLevels
{
    public static LevelFile Make(string[]? chart = null, int[]? thresholds = null, int tutorialPages = 1,
        string story = "A short story.", bool skipStory = false, string[]? sentences = null, float endBeat = 40) => new()
    {
        Name = "Test",
        Title = "Test Ride",
        Tempo = 120,
        Music = "music/demo",
        UnitsPerBeat = 2,
        LeadInBeats = 4,
        EndBeat = endBeat,
        MultiplierThresholds = thresholds ?? [2, 4],
        Chart = chart ?? [],
        Tutorial = Enumerable.Range(1, tutorialPages).Select(i => new LevelFile.TutorialPage { Title = $"Page {i}", Text = "..." }).ToArray(),
        Story = story,
        SkipStory = skipStory,
        Opening = new LevelFile.OpeningDialogue { Name = "Dispatcher", Sentences = sentences ?? ["Ready?"], Yes = "Go" },
    };
}
