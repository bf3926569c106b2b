/*
 * Rides a level to its end, clicks the watch-replay button on the end screen and expects the
 * second ride to report the same summary. One row clears the level on autoplay, the other loses it
 * after a few strikes. Watching must add no replay file and leave the best scores as they were.
 */
using BeatRider.Engine;

namespace BeatRider.Game.Tests;

public class WatchReplayTests
{
    [Theory]
    [InlineData("WatchReplay", 40)]      // from the results of a cleared run
    [InlineData("LoseWatchReplay", -1)]  // from the lose screen: a few strikes, then every note missed
    public void Watch_replay_rides_the_run_again_to_the_same_end_and_keeps_no_score_of_its_own(string button, int offsetMs)
    {
        var chart = offsetMs >= 0 ? ["8:0", "9:1", "10:1+2", "11:3~1.5", "14:0", "14.5:0"] : Enumerable.Range(4, 40).Select(b => $"{b}:0").ToArray();
        var level = TestLevels.Make(chart: chart, endBeat: offsetMs >= 0 ? 20 : 60);
        // The offset of -1 only marks the losing row: it selects idle autoplay and is raised to 0
        // here.
        var run = new LevelRun(level, new GameOptions { Autoplay = offsetMs >= 0 ? AutoplayMode.Full : AutoplayMode.Idle, AutoplayOffsetMs = Math.Max(offsetMs, 0) }, skipTutorial: true);
        if (offsetMs < 0)
        {
            run.StartPlaying();
            // Strikes at beats 4 to 7 only; the chart has 40 notes, up to beat 43, so the other 36
            // go by.
            for (int beat = 4; beat < 8; beat++) run.PressAt(new LevelGeometry(level).XOfBeat(beat) + 0.1f);
        }
        var replays = Path.Combine(DataFolder.Path, ReplayFolder.FolderName);
        int before = Directory.Exists(replays) ? Directory.GetFiles(replays).Length : 0;
        Assert.True(run.Host.StepUntil(() => RunReport.HasEnded(run.Runtime), 120));
        string ridden = RunReport.Summary(run.Runtime)!;
        Assert.StartsWith(offsetMs >= 0 ? "cleared:" : "lost:", ridden);
        run.Host.Step();
        run.Runtime.Files.Flush(); // replay and best scores are written off the frame thread
        Assert.Equal(before + 1, Directory.GetFiles(replays).Length);
        var first = run.Game;
        var best = BestScores.InDataFolder(run.Runtime.Log).For(level.Name);

        run.Host.StepSeconds(Ui.EndScreenGuardSeconds); // the end screen takes no click before
        run.Host.ClickButton(button);
        // The new Game must be waited for, since the ended first ride could otherwise satisfy the
        // condition at once.
        Assert.True(run.Host.StepUntil(() => run.Game != first && RunReport.HasEnded(run.Runtime), 120));

        Assert.True(run.Game.IsReplay);
        Assert.Null(run.Runtime.FindFirst<ReplaySaver>());
        Assert.Equal(ridden, RunReport.Summary(run.Runtime));
        run.Host.StepSeconds(2);
        run.Runtime.Files.Flush();
        Assert.Equal(before + 1, Directory.GetFiles(replays).Length);
        Assert.Equal(best, BestScores.InDataFolder(run.Runtime.Log).For(level.Name));
    }
}
