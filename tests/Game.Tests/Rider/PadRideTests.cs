using BeatRider.Engine;

namespace BeatRider.Game.Tests;

/// <summary>The ride from a gamepad, fed as pad events through the scripted input source.</summary>
public class PadRideTests
{
    static float Lane(LevelRun run) => run.Rider.Transform.LocalPosition.Y;

    static void Tap(LevelRun run, PadButton button, int pad = 0)
    {
        run.Host.Input.Press(button, pad);
        run.Host.Step();
        run.Host.Input.Release(button, pad);
        run.Host.Step();
    }

    /// <summary>Presses the pad button so that it lands as the weapon point reaches x, and lets go two frames on.</summary>
    static void StrikeAt(LevelRun run, float x, PadButton button)
    {
        run.StepUntilWeaponAt(x);
        run.Host.Input.Press(button);
        run.Host.Step(3);
        run.Host.Input.Release(button);
        run.Host.Step();
    }

    [Fact]
    public void A_pad_run_changes_lanes_with_the_d_pad_and_the_stick_strikes_with_both_buttons_and_its_replay_ends_the_same()
    {
        var level = TestLevels.Make(chart: ["8:0", "10:1", "12:0", "14:0"], endBeat: 18);
        var geometry = new LevelGeometry(level);
        var run = new LevelRun(level, skipTutorial: true);
        run.StartPlaying();
        float start = Lane(run);

        StrikeAt(run, geometry.XOfBeat(8) + 0.1f, PadButton.A);
        Tap(run, PadButton.Up);
        Assert.Equal(start + 1, Lane(run));
        StrikeAt(run, geometry.XOfBeat(10) + 0.1f, PadButton.X);
        run.Host.Input.MoveStick(PadAxis.LeftY, -0.9f);
        run.Host.Step();
        run.Host.Input.MoveStick(PadAxis.LeftY, 0);
        run.Host.Step();
        Assert.Equal(start, Lane(run));
        StrikeAt(run, geometry.XOfBeat(12) + 0.1f, PadButton.A);
        StrikeAt(run, geometry.XOfBeat(14) + 0.1f, PadButton.X);

        string ridden = run.RunToEnd()!;
        Assert.StartsWith("cleared:", ridden);
        Assert.Equal(0, run.Game.missedHits);
        Assert.Equal(4, run.Counted);
        var first = run.Game;
        run.Host.StepSeconds(1);
        run.Host.ClickButton("WatchReplay");
        Assert.True(run.Host.StepUntil(() => run.Game != first && RunReport.HasEnded(run.Runtime), 120));
        Assert.True(run.Game.IsReplay);
        Assert.Equal(ridden, RunReport.Summary(run.Runtime));
    }

    /// <summary>
    /// Presses scripted on the real clock a third of a frame after each note reaches the weapon
    /// point, between two frames: a pad press is judged at the moment it arrived, that third of a
    /// frame late at any frame rate; a key is timed by the frame that reads it, a whole frame late.
    /// </summary>
    [Theory]
    [InlineData(1f / 20, true)]
    [InlineData(1f / 30, true)]
    [InlineData(1f / 20, false)]
    public void A_pad_press_between_frames_is_judged_at_the_moment_it_arrived(float frameSeconds, bool pad)
    {
        var level = TestLevels.Make(chart: ["12:0", "13:0", "14:0", "15:0", "16:0"], endBeat: 20);
        var ride = ChartPlayability.Ride.Of(level);
        var run = new LevelRun(level, skipTutorial: true);
        run.Host.FrameSeconds = frameSeconds;
        run.StartPlaying();
        // The level clock follows the music once it has started and eased in its start: from then
        // on it runs beside the real clock the script is timed on.
        Assert.True(run.Host.StepUntil(() => run.Runtime.MusicClock.FollowingMusic, 5));
        run.Host.StepSeconds(2);
        double realNow = run.Runtime.Time.UnscaledTimeAsDouble, levelNow = run.Rider.LevelTime;
        foreach (var note in level.ParseChart())
        {
            double at = realNow + ride.SecondsAt(note.Beat) - levelNow + frameSeconds / 3;
            if (pad)
            {
                run.Host.Input.At(PadEvent.Press(0, PadButton.A, at));
                run.Host.Input.At(PadEvent.Release(0, PadButton.A, at + 0.1));
            }
            else
            {
                run.Host.Input.At(at, Key.Space, true);
                run.Host.Input.At(at + 0.1, Key.Space, false);
            }
        }
        string summary = run.RunToEnd()!;
        Assert.Contains("missed=0", summary, StringComparison.Ordinal);
        double mean = MeanMs(summary);
        Assert.Equal((pad ? frameSeconds / 3 : frameSeconds) * 1000, mean, 0.5);

        // The replay keeps each press at its own moment: played back at another frame rate, it judges the same.
        var first = run.Game;
        run.Host.FrameSeconds = 1f / 60;
        run.Host.StepSeconds(1);
        run.Host.ClickButton("WatchReplay");
        Assert.True(run.Host.StepUntil(() => run.Game != first && RunReport.HasEnded(run.Runtime), 60));
        Assert.Equal(summary, RunReport.Summary(run.Runtime));
    }

    static double MeanMs(string summary)
    {
        var field = summary.Split(' ').Single(f => f.StartsWith("mean=", StringComparison.Ordinal));
        return double.Parse(field["mean=".Length..^"ms".Length], System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void Start_pauses_and_resumes_and_B_backs_out_of_the_pause_menu()
    {
        var run = new LevelRun(TestLevels.Make(), skipTutorial: true);
        run.StartPlaying();
        Tap(run, PadButton.Start);
        Assert.True(run.Game.pauseMenu.ActiveSelf);
        Assert.Equal(0, run.Runtime.Time.TimeScale);
        float lane = Lane(run);
        Tap(run, PadButton.Up); // the menu has the D-pad now, not the bike
        Assert.Equal(lane, Lane(run));

        Tap(run, PadButton.B);
        Assert.False(run.Game.pauseMenu.ActiveSelf);
        Assert.True(run.Host.StepUntil(() => run.Runtime.Time.TimeScale == 1, 5), "the count back in ends");
        Tap(run, PadButton.Start);
        Assert.True(run.Game.pauseMenu.ActiveSelf);
        Tap(run, PadButton.Start);
        Assert.False(run.Game.pauseMenu.ActiveSelf);
    }

    [Fact]
    public void A_pad_plugged_in_mid_ride_drives_the_bike_at_once_and_one_pulled_out_pauses_the_ride()
    {
        var run = new LevelRun(TestLevels.Make(), skipTutorial: true);
        run.StartPlaying();
        run.Host.Input.ConnectPad(2, "second pad");
        run.Host.Step();
        float lane = Lane(run);
        Tap(run, PadButton.Up, pad: 2);
        Assert.Equal(lane + 1, Lane(run));
        Assert.False(run.Game.pauseMenu.ActiveSelf);

        run.Host.Input.Press(PadButton.A, pad: 2); // held as it is pulled out: the strike lets go too
        run.Host.Step();
        run.Host.Input.DisconnectPad(2);
        run.Host.Step();
        Assert.True(run.Game.pauseMenu.ActiveSelf);
        Assert.Equal(0, run.Runtime.Time.TimeScale);
        Assert.False(run.Rider.AttackHeld);
    }

    [Fact]
    public void The_results_hint_names_the_buttons_of_the_device_used_last_over_the_ride_hint()
    {
        var run = new LevelRun(TestLevels.Make(chart: ["8:0"], endBeat: 12), skipTutorial: true);
        run.StartPlaying();
        Assert.NotNull(run.RunToEnd());
        var band = run.Runtime.FindByName("ResultScreen")!.Children.Single(c => c.Name == "HintBand");
        var hint = band.GetComponentInChildren<UIText>()!;
        Tap(run, PadButton.Right);
        Assert.Equal("D-pad: choose    A: take", hint.Text);
        run.Host.Input.Tap(Key.Left);
        run.Host.Step(2);
        Assert.Equal("Arrows: choose    Enter: take", hint.Text);
    }

    [Fact]
    public void The_ride_hint_names_the_buttons_of_the_device_used_last()
    {
        var run = new LevelRun(TestLevels.Make(), skipTutorial: true);
        run.StartPlaying();
        var hint = run.Runtime.FindByName("KeyboardHint")!.GetComponent<UIText>()!;
        Assert.Equal("Up/Down: change lane    Space: strike    Esc: pause", hint.Text);
        Tap(run, PadButton.X);
        Assert.Equal("D-pad Up/D-pad Down: change lane    A: strike    Start: pause", hint.Text);
        run.Host.Input.Tap(Key.Down);
        run.Host.Step(2);
        Assert.Equal("Up/Down: change lane    Space: strike    Esc: pause", hint.Text);
    }
}
