using BeatRider.Engine;

namespace BeatRider.Game.Tests;

/// <summary>A real level scene built from content/, run headless frame by frame.</summary>
public sealed class LevelRun
{
    public LevelRun(string scene = "Level1", GameOptions? options = null, bool skipTutorial = false)
    {
        SceneChangeParam.SkipTutorial = skipTutorial;
        var runtime = new Runtime(GameScenes.Create(options ?? new GameOptions()));
        runtime.Log.WriteToConsole = false;
        GameScenes.PrepareContent(runtime, Path.Combine(AppContext.BaseDirectory, "content"));
        Host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow(scene);
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public GameManager Game => GameManager.instance;
    public CarController Rider => CarController.instance;

    /// <summary>Runs until the results or the lose screen show; the summary line, or null on time-out.</summary>
    public string? RunToEnd(double maxSeconds = 200)
    {
        string? summary = null;
        Host.StepUntil(() => (summary = RunReport.Summary(Runtime)) is not null, maxSeconds);
        return summary;
    }

    public IEnumerable<string> Errors => Runtime.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);
}
