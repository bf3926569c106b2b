using BeatRider.Engine;

namespace BeatRider.Game.Tests;

/// <summary>The game's real scene list started at the main menu, run headless, with the news fetched from the given server.</summary>
public sealed class MenuRun
{
    public MenuRun(string newsBaseAddress = "", GameOptions? options = null)
    {
        var runtime = new Runtime(GameScenes.Create(options ?? new GameOptions()));
        runtime.Log.WriteToConsole = false;
        runtime.Settings = GameSettings.InMemory(new GameSettingsValues { NewsBaseAddress = newsBaseAddress });
        GameScenes.PrepareContent(runtime, LevelRun.ContentRoot);
        Host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow(0);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public MainMenuManager Menu => Runtime.FindFirst<MainMenuManager>()!;

    /// <summary>
    /// Steps frames until the condition holds. Web answers arrive on their own threads in real
    /// time, so the bound is real time, generous for a loaded machine; frames are not counted.
    /// </summary>
    public bool StepUntil(Func<bool> condition, double realSeconds = 30)
    {
        var giveUp = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > giveUp) return false;
            Host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Steps until the three news fetches of this menu visit have ended.</summary>
    public void WaitForNews(int visit = 1) =>
        Assert.True(StepUntil(() => NewsLines().Count >= 3 * visit), "the news fetches did not end: " + string.Join(" | ", NewsLines()));

    public List<string> NewsLines() => Runtime.Log.Lines.Select(l => l.Text).Where(t => t.StartsWith("news ", StringComparison.Ordinal)).ToList();

    public List<string> Errors => Runtime.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();

    public bool Shown(string name) => Runtime.FindByName(name) is not null;
}
