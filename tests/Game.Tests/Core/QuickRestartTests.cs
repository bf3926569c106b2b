/*
 * Tests the restart by a held key or pad button, and the state of a level that was restarted
 * straight into play. A restart is recognised by identity: the test keeps the current GameManager
 * and steps the host until GameManager.instance is another object. QuickRestartTests covers the
 * hold itself, from play, from the results and under the pause menu. StraightIntoPlayTests calls
 * RestartGame directly and then compares the rider's clock, the chart and the music.
 */
using BeatRider.Engine;

namespace BeatRider.Game.Tests;

public class QuickRestartTests
{
    [Theory]
    [InlineData(1f / 30, false)]
    [InlineData(1f / 144, false)]
    [InlineData(1f / 30, true)] // the pad's Back, held as R is
    public void Holding_the_key_half_a_second_restarts_straight_into_play_and_a_shorter_hold_does_not(float frameSeconds, bool pad)
    {
        var run = new LevelRun(TestLevels.Make());
        run.Host.FrameSeconds = frameSeconds;
        var first = run.Game;
        var restart = run.Runtime.FindFirst<QuickRestart>()!;
        // Presses or releases whichever input the case is about, so the steps below read the same
        // for key and pad.
        void Hold(bool down)
        {
            if (pad && down) run.Host.Input.Press(QuickRestart.HoldButton);
            else if (pad) run.Host.Input.Release(QuickRestart.HoldButton);
            else if (down) run.Host.Input.Press(QuickRestart.HoldKey);
            else run.Host.Input.Release(QuickRestart.HoldKey);
        }

        Hold(true);
        run.Host.Step(2);
        Assert.Equal(pad ? "Hold Back to restart" : "Hold R to restart", restart.indicator.GetComponentInChildren<UIText>()!.Text);
        // Takes off the two frames already stepped, so the input has been down for 0.4 s in all:
        // 0.4 of 0.5 s is a progress of 0.8, inside the range checked next.
        run.Host.StepSeconds(0.4 - 2 * frameSeconds);
        Assert.InRange(restart.Progress, 0.7f, 0.85f);
        Assert.True(restart.indicator.ActiveSelf, "the bar shows while the key is held");
        Hold(false);
        run.Host.Step();
        Assert.False(restart.indicator.ActiveSelf);
        Assert.Same(first, GameManager.instance);

        // This second hold is left down, so it passes the half second and the GameManager is
        // replaced.
        Hold(true);
        Assert.True(run.Host.StepUntil(() => GameManager.instance != first, 3));
        Assert.True(SceneChangeParam.For(run.Runtime).SkipTutorial);
        Assert.False(GameManager.instance.loadingScreen.ActiveSelf, "no tutorial after a quick restart");
    }

    [Fact]
    public void The_hold_restarts_from_the_results_too()
    {
        var run = new LevelRun(TestLevels.Make(chart: ["8:0"], endBeat: 12), skipTutorial: true);
        run.StartPlaying();
        Assert.NotNull(run.RunToEnd());
        var first = run.Game;
        Assert.True(first.resultScreen.ActiveSelf);
        run.Host.Input.Press(QuickRestart.HoldKey);
        Assert.True(run.Host.StepUntil(() => GameManager.instance != first, 3));
    }

    [Fact]
    public void Escape_opens_the_pause_menu_over_the_results_and_closes_it_again()
    {
        var run = new LevelRun(TestLevels.Make(chart: ["8:0"], endBeat: 12), skipTutorial: true);
        run.StartPlaying();
        Assert.NotNull(run.RunToEnd());
        Assert.True(run.Game.resultScreen.ActiveSelf);
        run.Host.Input.Tap(Key.Escape);
        run.Host.Step(2);
        Assert.True(run.Game.pauseMenu.ActiveSelf, "the pause menu over the results");
        run.Host.Input.Tap(Key.Escape);
        run.Host.Step(2);
        Assert.False(run.Game.pauseMenu.ActiveSelf);
        Assert.True(run.Game.resultScreen.ActiveSelf);
    }

    [Fact]
    public void The_hold_does_nothing_while_the_pause_menu_is_open()
    {
        var run = new LevelRun(TestLevels.Make(), skipTutorial: true);
        var first = run.Game;
        first.TogglePauseMenu();
        run.Host.Input.Press(QuickRestart.HoldKey);
        // One second is twice the time a hold needs, so only the open menu can be what stops the
        // restart.
        run.Host.StepSeconds(1);
        Assert.Same(first, GameManager.instance);
    }
}

public class StraightIntoPlayTests
{
    [Theory]
    [InlineData("Level1")] // the first note lies past the music's start: the music starts where the rider is
    [InlineData("Level3")]
    public void A_restart_rides_at_once_from_just_before_the_first_note_with_the_music_in_step(string scene)
    {
        var run = new LevelRun(scene, skipTutorial: true);
        var first = run.Game;
        first.RestartGame();
        Assert.True(run.Host.StepUntil(() => GameManager.instance != first, 5));
        // One frame runs in the new scene before anything is read; the timing check below adds
        // that frame back.
        run.Host.Step();
        var gm = GameManager.instance;
        Assert.True(gm.startPlaying, "play begins with the scene");
        Assert.Equal(1, run.Runtime.Time.TimeScale);
        Assert.False(gm.loadingScreen.ActiveSelf || gm.storySection.ActiveSelf);
        Assert.Null(run.Runtime.FindByName("Yes"));

        var level = LevelFile.Load(Path.Combine(LevelRun.ContentRoot, GameContent.LevelFolder, scene.ToLowerInvariant() + ".json"));
        var ride = ChartPlayability.Ride.Of(level);
        var notes = level.ParseChart();
        double untilFirst = ride.SecondsAt(notes[0].Beat) - run.Rider.LevelTime;
        // The first note must be at least ApproachSeconds away, less a rounding margin, and no
        // further than the chart's ShortestApproachSeconds plus 0.05 s, so the rider neither lands
        // on it nor rides a long empty stretch.
        Assert.InRange(untilFirst + run.Host.FrameSeconds, ChartPlayability.ApproachSeconds - 1e-6, ChartPlayability.ShortestApproachSeconds(notes, ride) + 0.05);

        // The music plays at the level clock's place in it.
        run.Host.StepSeconds(0.5);
        Assert.True(run.Runtime.MusicClock.FollowingMusic, "the music plays");
        // The music's zero lies LeadInBeats after the level clock's: with a lead-in of 4 beats of
        // 0.5 s, say, level time 3 s is music time 1 s. The 0.02 is a tolerance in seconds.
        Assert.Equal(run.Rider.LevelTime - level.LeadInBeats * level.SecondsPerBeat, gm.mainMusic.Time, 0.02);
        Assert.Equal(0f, gm.missedHits);
    }

    [Fact]
    public void A_run_restarted_straight_into_play_is_cleared_note_for_note()
    {
        // The first note well past the music's start: the restart starts the music part-way in.
        var level = TestLevels.Make(chart: ["8:0", "9:1", "10:2~1", "12:0+3"], endBeat: 16);
        var run = new LevelRun(level, new GameOptions { Autoplay = AutoplayMode.Full }, skipTutorial: true);
        var first = run.Game;
        first.RestartGame();
        Assert.True(run.Host.StepUntil(() => GameManager.instance != first, 5));
        // The four chart entries make five judged hits, so the summary must count five perfects.
        var line = run.RunToEnd(30);
        Assert.StartsWith("cleared: normal=0 good=0 perfect=5 missed=0", line);
    }
}
