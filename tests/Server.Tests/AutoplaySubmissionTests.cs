/*
 * Plays a level automatically against a running test server and follows the score from the local
 * record to the online board. Play builds a new Runtime for each run and returns once the
 * submission is no longer pending, so the test can read the log, the record and the board straight
 * away. What links the two runs is the saved high score: the first run has to ask for a player
 * name, and the second finds it stored.
 */
using BeatRider.Engine;
using BeatRider.Game;
using BeatRider.Game.Tests;

namespace BeatRider.Server.Tests;

public sealed class AutoplaySubmissionTests
{
    [Fact]
    public async Task A_finished_run_is_saved_and_on_the_board_and_the_next_run_uses_the_stored_name()
    {
        await using var server = await TestServer.StartAsync();
        using var data = new TempDataFolder();

        var first = Play(server.Address);
        Assert.True(first.Log.Contains("request player name"));
        var record = SaveSystem.LoadHighScore();
        Assert.StartsWith("AutoRider", record.playerName, StringComparison.Ordinal);
        Assert.Equal("A", record.grade);
        // The board's key comes from the static GameManager instance, which still refers to the
        // level just played.
        var board = $"{TestServer.ReadCode}/board/{GameManager.instance.BoardKey}/pipe";
        var line = (await server.GetAsync(board)).Body;
        Assert.StartsWith($"{record.playerName}|{record.topScore}|{record.topScore}|A|", line, StringComparison.Ordinal);

        var second = Play(server.Address);
        Assert.False(second.Log.Contains("request player name"));
        Assert.True(second.Log.Contains("try to submit score to leaderboard..."));
        Assert.Equal(record.playerName, SaveSystem.LoadHighScore().playerName);
        // One line after two runs shows that the second was sent under the same name and made no
        // entry of its own.
        Assert.Single((await server.GetAsync(board)).Body.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Empty(SubmissionQueue.For(second).Runs);
    }

    /// <summary>Plays the first level by itself to its results and waits until the score is handed on.</summary>
    static Runtime Play(string address)
    {
        var runtime = new Runtime(GameScenes.Create(new GameOptions { Autoplay = AutoplayMode.Full }));
        runtime.Log.WriteToConsole = false;
        runtime.Settings = GameSettings.InMemory(new GameSettingsValues
        {
            LeaderboardAddress = address,
            LeaderboardWriteCode = TestServer.WriteCode,
            LeaderboardReadCode = TestServer.ReadCode,
        });
        GameScenes.PrepareContent(runtime, Path.Combine(AppContext.BaseDirectory, "content"));
        var host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow("Level1");
        Assert.True(host.StepUntil(() => RunReport.Summary(runtime) is not null, 400));
        Assert.Contains("grade=A percent=100.0 mean=", RunReport.Summary(runtime), StringComparison.Ordinal);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The submission takes real time, so frames are stepped with a short sleep between them,
        // and the limit is measured on a wall clock instead of game time.
        while (RunReport.SubmissionPending(runtime))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the submission never finished");
            host.Step();
            Thread.Sleep(1);
        }
        return runtime;
    }
}
