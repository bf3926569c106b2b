using BeatRider.Engine;

namespace BeatRider.Game.Tests;

public class WatchReplayTests
{
    [Fact]
    public void Watch_replay_rides_the_run_again_to_the_same_end_and_keeps_no_score_of_its_own()
    {
        var level = TestLevels.Make(chart: ["8:0", "9:1", "10:1+2", "11:3~1.5", "14:0", "14.5:0"], endBeat: 20);
        var run = new LevelRun(level, new GameOptions { Autoplay = AutoplayMode.Full, AutoplayOffsetMs = 40 }, skipTutorial: true);
        var replays = Path.Combine(DataFolder.Path, ReplayFolder.FolderName);
        int before = Directory.Exists(replays) ? Directory.GetFiles(replays).Length : 0;
        Assert.True(run.Host.StepUntil(() => RunReport.HasEnded(run.Runtime), 60));
        string ridden = RunReport.Summary(run.Runtime)!;
        run.Host.Step();
        Assert.Equal(before + 1, Directory.GetFiles(replays).Length);
        var first = run.Game;
        var best = BestScores.InDataFolder(run.Runtime.Log).For(level.Name);

        run.Host.ClickButton("WatchReplay");
        Assert.True(run.Host.StepUntil(() => run.Game != first && RunReport.HasEnded(run.Runtime), 60));

        Assert.True(run.Game.IsReplay);
        Assert.Null(run.Runtime.FindFirst<ReplaySaver>());
        Assert.Equal(ridden, RunReport.Summary(run.Runtime));
        run.Host.StepSeconds(2);
        Assert.Equal(before + 1, Directory.GetFiles(replays).Length);
        Assert.Equal(best, BestScores.InDataFolder(run.Runtime.Log).For(level.Name));
    }
}
