/*
 * Tests the count of three beats between pressing Resume and play going on. PausedInPlay brings a
 * level into play with its music running and pauses it with Escape; from there a test clicks
 * Resume and watches the countdown, the rider's position, the music's time and the hit counts. The
 * built-in levels go through the same steps, and a last test breaks the count off with Escape.
 */
using BeatRider.Engine;

namespace BeatRider.Game.Tests;

public class ResumeCountdownTests
{
    /// <summary>
    /// Returns with the pause menu open, about three seconds into the music, so that a changed
    /// music time or rider position would show.
    /// </summary>
    static LevelRun PausedInPlay(float frameSeconds)
    {
        // A note on the line's lane every beat, so a press during the count would find one.
        var chart = Enumerable.Range(4, 30).Select(b => $"{b}:0").ToArray();
        var run = new LevelRun(TestLevels.Make(chart: chart), skipTutorial: true);
        run.Host.FrameSeconds = frameSeconds;
        run.StartPlaying();
        Assert.True(run.Host.StepUntil(() => run.Game.mainMusic.IsPlaying, 10));
        run.Host.StepSeconds(3);
        run.Host.Input.Tap(Key.Escape);
        run.Host.Step();
        Assert.True(run.Game.pauseMenu.ActiveSelf);
        return run;
    }

    [Theory]
    [InlineData(1f / 30)]
    [InlineData(1f / 144)]
    public void Resume_counts_three_beats_over_frozen_play_and_judges_no_press_meanwhile(float frameSeconds)
    {
        var run = PausedInPlay(frameSeconds);
        var gm = run.Game;
        var countdown = gm.resumeCountdown!;
        double music = gm.mainMusic.Time;
        float riderX = run.Rider.Owner.Parent!.Transform.Position.X;
        // Adds up all four counts, so a press judged as any kind, a miss included, would change
        // the sum.
        float judged = gm.normalHits + gm.goodHits + gm.perfectHits + gm.missedHits;

        run.Host.ClickButton("Resume");
        double resumedAt = run.Runtime.Time.UnscaledTimeAsDouble;
        Assert.True(countdown.IsCounting);
        Assert.Equal("3", countdown.countText.Text);
        var counts = new List<string>();
        while (countdown.IsCounting)
        {
            if (counts.Count == 0 || counts[^1] != countdown.countText.Text) counts.Add(countdown.countText.Text);
            run.Host.Input.Tap(Key.Space); // mashing strike the whole time
            run.Host.Step();
            Assert.True(run.Runtime.Time.UnscaledTimeAsDouble - resumedAt < 5, "the count ends");
        }
        double counted = run.Runtime.Time.UnscaledTimeAsDouble - resumedAt;

        Assert.Equal(["3", "2", "1"], counts);
        // Three beats of 0.5 s make 1.5 s; the count can end only on a frame, so it may run up to
        // one frame over.
        Assert.InRange(counted, 3 * 0.5, 3 * 0.5 + frameSeconds + 1e-6); // the test level's beat is half a second
        // The 2 is a number of decimals here, not a tolerance: both times are compared rounded to
        // hundredths of a second.
        Assert.Equal(music, gm.mainMusic.Time, 2);
        Assert.Equal(riderX, run.Rider.Owner.Parent!.Transform.Position.X);
        Assert.Equal(judged, gm.normalHits + gm.goodHits + gm.perfectHits + gm.missedHits);
        Assert.Equal(1f, run.Runtime.Time.TimeScale);
        Assert.True(countdown.goText.ActiveSelf);
        run.Host.StepSeconds(0.5);
        // Half a second of play should move the music by about 0.5 s; 0.1 s is left for it to get
        // going.
        Assert.True(gm.mainMusic.Time > music + 0.4);
    }

    [Theory]
    [InlineData("Level1")] // from the side
    [InlineData("Level3")] // from above: built by the same recipe, so it counts and has its guides too
    public void Every_built_in_level_counts_before_play_goes_on_and_has_its_layout_guides(string scene)
    {
        var run = new LevelRun(scene, skipTutorial: true);
        run.StartPlaying();
        Assert.True(run.Host.StepUntil(() => run.Game.mainMusic.IsPlaying, 10));
        run.Host.StepSeconds(2);
        run.Host.Input.Tap(Key.Escape);
        run.Host.Step();
        var rig = run.Rider.Owner.Parent!.Transform;
        var paused = rig.Position;

        run.Host.ClickButton("Resume");
        var countdown = run.Game.resumeCountdown!;
        Assert.True(countdown.IsCounting);
        Assert.Equal("3", countdown.countText.Text);
        run.Host.Step();
        Assert.Equal(paused, rig.Position);
        Assert.True(run.Host.StepUntil(() => !countdown.IsCounting, 5));
        run.Host.StepSeconds(0.5);
        Assert.NotEqual(paused, rig.Position);
        Assert.NotEmpty(run.Runtime.FindFirst<TovrenDrawGizmos>()!.gizmosStart);
    }

    [Fact]
    public void Escape_during_the_count_pauses_again()
    {
        var run = PausedInPlay(1f / 60);
        run.Host.ClickButton("Resume");
        // 0.6 s is past the first beat of the count and well short of its 1.5 s end.
        run.Host.StepSeconds(0.6);
        run.Host.Input.Tap(Key.Escape);
        run.Host.Step();
        Assert.False(run.Game.resumeCountdown!.IsCounting);
        Assert.True(run.Game.pauseMenu.ActiveSelf);
        // Longer than a whole count, so a countdown still running underneath would have set time
        // going again.
        run.Host.StepSeconds(2);
        Assert.Equal(0f, run.Runtime.Time.TimeScale);
        Assert.False(run.Game.mainMusic.IsPlaying);
    }
}
