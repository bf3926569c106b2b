/*
 * Tests scoring through GameManager, down to the texts on screen, and the moment the lose screen
 * appears. The scoring tests call the hit and miss methods straight on a level that has not begun
 * to play and never step the host, so each result must be in place when the call returns.
 */
namespace BeatRider.Game.Tests;

public class ScoringTests
{
    /// <summary>
    /// StartPlaying is not called, so the game's time scale is still 0 while the hits are scored.
    /// </summary>
    static GameManager Level(int[] thresholds) => new LevelRun(TestLevels.Make(thresholds: thresholds), skipTutorial: true).Game;

    [Theory]
    [InlineData(new[] { 2, 3, 1 }, new[] { 1, 1, 2, 2, 2, 3, 4, 4, 4 })]
    [InlineData(new int[0], new[] { 1, 1, 1, 1 })]
    [InlineData(new[] { 0, 1 }, new[] { 1, 2, 3, 3 })]
    public void Multiplier_steps_after_each_threshold_and_stops_at_its_ceiling(int[] thresholds, int[] multiplierPerHit)
    {
        var gm = Level(thresholds);
        int expectedScore = 0;
        foreach (var m in multiplierPerHit)
        {
            Assert.Equal(m, gm.currentMultiplier);
            gm.PerfectHit();
            expectedScore += 150 * m; // the multiplier before the hit's own step
        }
        Assert.Equal(expectedScore, gm.currentScore);
        Assert.Equal($"{gm.currentMultiplier}X", gm.multiText.Text);
        Assert.Equal(expectedScore.ToString(), gm.scoreText.Text);
    }

    [Fact]
    public void Hits_at_the_ceiling_no_longer_move_the_tracker()
    {
        var gm = Level([1]);
        gm.NormalHit();
        Assert.Equal((2, 0), (gm.currentMultiplier, gm.multiplierTracker));
        gm.GoodHit();
        gm.GoodHit();
        Assert.Equal((2, 0), (gm.currentMultiplier, gm.multiplierTracker));
        // The first hit scores 100 at 1 and moves the multiplier to its ceiling of 2; the two good
        // hits give 250 each, 600 in all.
        Assert.Equal(100 + 2 * 125 * 2, gm.currentScore);
        Assert.Equal((1f, 2f, 2), (gm.normalHits, gm.goodHits, gm.currentHit));
    }

    [Fact]
    public void A_miss_resets_multiplier_and_combo_texts_but_not_the_score_or_the_last_hit_kind()
    {
        var gm = Level([1, 1]);
        gm.PerfectHit();
        gm.PerfectHit();
        gm.PerfectHit();
        gm.NoteMissed();
        // The score is 150 * (1 + 2 + 3) = 900, and the miss takes nothing off it.
        Assert.Equal(("1X", "0", "900"), (gm.multiText.Text, gm.comboValue.Text, gm.scoreText.Text));
        Assert.Equal((3, 1f, 3), (gm.currentHit, gm.missedHits, gm.LongestCombo));
        // A second miss, with the combo already at 0, must not overwrite the longest combo.
        gm.NoteMissed();
        Assert.Equal(3, gm.LongestCombo);
        gm.NormalHit();
        Assert.Equal(1, gm.currentHit);
    }

    [Fact]
    public void A_run_without_a_miss_has_the_running_combo_as_its_longest()
    {
        var gm = Level([]);
        for (int i = 0; i < 5; i++) gm.NormalHit();
        Assert.Equal(5, gm.LongestCombo);
    }

    [Fact]
    public void Hits_score_while_time_is_frozen()
    {
        var gm = Level([]);
        Assert.Equal(0f, gm.Runtime.Time.TimeScale);
        gm.PerfectHit();
        Assert.Equal(150, gm.currentScore);
    }

    [Fact]
    public void Losing_while_paused_shows_the_lose_screen_only_once_time_runs_again()
    {
        var run = new LevelRun(TestLevels.Make(), skipTutorial: true);
        run.StartPlaying();
        run.Game.PauseLevel();
        run.Game.DisplayLoseUI();
        // The delay before the lose screen counts game time, so three paused seconds use up none
        // of it; after the resume 1.9 s are too few and 2.1 s enough.
        run.Host.StepSeconds(3);
        Assert.False(run.Game.loseUIScreen.ActiveSelf);
        run.Game.ResumeLevel();
        run.Host.StepSeconds(1.9);
        Assert.False(run.Game.loseUIScreen.ActiveSelf);
        run.Host.StepSeconds(0.2);
        Assert.True(run.Game.loseUIScreen.ActiveSelf);
    }
}
