using BeatRider.Engine;
using BeatRider.Game;
using BeatRider.Game.Tests;

namespace BeatRider.Server.Tests;

/// <summary>
/// The real first level, headless, with its results showing and its leaderboard client pointed
/// at an address; the record file goes to a temporary data folder.
/// </summary>
public sealed class GameWithBoard : IDisposable
{
    readonly TempDataFolder data = new();

    public GameWithBoard(string leaderboardAddress, string writeCode = TestServer.WriteCode, string readCode = TestServer.ReadCode, double timeoutSeconds = 10)
    {
        var runtime = new Runtime(GameScenes.Create(new GameOptions()));
        runtime.Log.WriteToConsole = false;
        runtime.Settings = GameSettings.InMemory(new GameSettingsValues
        {
            LeaderboardAddress = leaderboardAddress,
            LeaderboardWriteCode = writeCode,
            LeaderboardReadCode = readCode,
            LeaderboardEmbedded = false,
        });
        runtime.Web.Timeout = timeoutSeconds;
        GameScenes.PrepareContent(runtime, Path.Combine(AppContext.BaseDirectory, "content"));
        Host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow("Level1");
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public string DataPath => data.Path;
    public HighScores Client => HighScores.instance;
    public DisplayHighScores View => Runtime.FindByName("BoardPage")!.GetComponent<DisplayHighScores>()!;
    public LeaderboardManager Names => LeaderboardManager.instance;
    public GameManager Game => GameManager.instance;

    /// <summary>The results screen up, as at the level's end, so that the board's rows have a place.</summary>
    public void ShowResults()
    {
        Game.DisplayEndLevelUI();
        Host.Step();
    }

    /// <summary>Steps frames while requests travel; the bound only keeps a broken test from hanging.</summary>
    public void StepUntil(Func<bool> done, double realSeconds = 20)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > realSeconds) throw new TimeoutException("the condition never came true");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps until no request is in flight, then one frame more so that removals are done.</summary>
    public void Settle()
    {
        Host.Step();
        StepUntil(() => !Client.IsBusy);
        Host.Step();
    }

    /// <summary>The rows shown, as "rank name score grade", with a star on highlighted ones.</summary>
    public List<string> Rows()
    {
        var list = Runtime.FindWithTag("HighScoreParent")!;
        return list.Children.Where(r => !r.IsRemoved).Select(row =>
        {
            var texts = row.GetComponentsInChildren<UIText>().Select(t => t.Text);
            bool lit = row.GetComponent<UIImage>()!.Color.A == 1;
            return string.Join(' ', texts) + (lit ? " *" : "");
        }).ToList();
    }

    public List<string> Errors => Runtime.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();

    public void Dispose()
    {
        Runtime.Files.Flush(); // the scores to send are written off the frame thread, into the folder about to go
        data.Dispose();
    }
}
