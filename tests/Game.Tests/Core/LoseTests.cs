namespace BeatRider.Game.Tests;

public class LoseTests
{
    [Fact]
    public void Without_strikes_every_note_is_missed_once_each_exit_costs_health_and_the_lose_screen_follows_two_seconds_after()
    {
        // Forty notes in the rider's lane, one a beat.
        var chart = Enumerable.Range(4, 40).Select(b => $"{b}:0").ToArray();
        var run = new LevelRun(TestLevels.Make(chart: chart, endBeat: 60), new GameOptions { Autoplay = AutoplayMode.Idle });
        var gm = run.Game;

        Assert.True(run.Host.StepUntil(() => run.Rider.IsDead, 120));
        double deadAt = run.Runtime.Time.TimeAsDouble;
        // 34 exits at 0.3 each empty the 10 points of health (in float steps, the 34th leaves about -0.2).
        Assert.InRange(run.Rider.health, -0.3f, 0f);
        var passed = gm.nodeList.Count(n => n.AlreadyMissed);
        Assert.Equal(passed, (int)gm.missedHits);
        // The 34th note left the line (the last damage) but never got a unit past it: the bike stopped.
        Assert.Equal(33, passed);
        Assert.False(gm.mainMusic.IsPlaying);

        Assert.True(run.Host.StepUntil(() => gm.loseUIScreen.ActiveSelf, 5));
        Assert.InRange(run.Runtime.Time.TimeAsDouble - deadAt, 1.99, 2.05);
        Assert.StartsWith("lost: normal=0 good=0 perfect=0 missed=33", RunReport.Summary(run.Runtime));
        Assert.EndsWith(" mean=- spread=-", RunReport.Summary(run.Runtime)); // no press was judged
    }
}
