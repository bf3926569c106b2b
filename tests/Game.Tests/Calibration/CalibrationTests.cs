/*
 * Checks that tapping along to clicks yields the player's audio offset, and that accepting it
 * stores the offset. TapWithLag drives the real menu: it opens the calibration, works out when
 * each click falls on the unscaled clock, queues presses at a known lag and steps until tapping
 * ends. The tests then read the session's proposal, or accept it and look at the settings, the
 * label and the menu music. The last test feeds a session directly, without a menu, to pin down
 * its statistics.
 */
using BeatRider.Engine;

namespace BeatRider.Game.Tests;

public class CalibrationTests
{
    /// <summary>Opens the calibration from the menu's settings and presses Space a fixed time after every counted click.</summary>
    static CalibrationMenu TapWithLag(float frameSeconds, double lagSeconds, Func<int, double>? jitter = null, bool pad = false)
    {
        var run = new MenuRun();
        run.Host.FrameSeconds = frameSeconds;
        run.Menu.OpenSettings();
        run.Host.ClickButton("Calibrate");
        var calibration = run.Runtime.FindFirst<CalibrationMenu>()!;
        Assert.True(calibration.IsTapping);
        // Where the click track's start lies on the real clock the script runs on.
        double trackStart = run.Runtime.Time.UnscaledTimeAsDouble - calibration.PlayedSeconds;
        var session = calibration.Session!;
        // Starts after the count-in, whose presses are not counted, and queues one press for each
        // beat that is.
        for (int beat = CalibrationMenu.CountInBeats; beat < CalibrationMenu.CountInBeats + CalibrationMenu.TapBeats; beat++)
        {
            double at = trackStart + session.ClickAt(beat) + lagSeconds + (jitter?.Invoke(beat) ?? 0);
            if (pad)
            {
                run.Host.Input.At(PadEvent.Press(0, PadButton.A, at));
                run.Host.Input.At(PadEvent.Release(0, PadButton.A, at + 0.06));
            }
            else
            {
                run.Host.Input.At(at, Key.Space, true);
                // Let go 60 ms later, so that the next beat's press is a new one and not a key
                // still held.
                run.Host.Input.At(at + 0.06, Key.Space, false);
            }
        }
        // Fails here, instead of stepping on for ever, if tapping does not end.
        Assert.True(run.Host.StepUntil(() => !calibration.IsTapping, 30));
        return calibration;
    }

    [Theory]
    [InlineData(1f / 30, false)]
    [InlineData(1f / 60, false)]
    [InlineData(1f / 144, false)]
    [InlineData(1f / 30, true)] // a pad press is placed at its own moment
    public void Tapping_a_known_lag_after_the_clicks_proposes_that_lag(float frameSeconds, bool pad)
    {
        var calibration = TapWithLag(frameSeconds, 0.035, pad: pad);
        Assert.Equal(CalibrationMenu.TapBeats, calibration.Session!.Taps);
        // The 2 ms either side of 35 is far less than a frame (33 ms at 30 frames a second), so
        // presses must be timed by their own moment, not by the frame that reads them.
        Assert.InRange(calibration.Session.ProposedOffsetMs!.Value, 33, 37);
        Assert.True(calibration.acceptButton.Owner.ActiveSelf);
    }

    [Fact]
    public void Accepting_writes_the_offset_and_the_menu_music_pauses_under_the_clicks()
    {
        // A negative lag: each press comes 20 ms before its click, and the proposal must keep the
        // sign.
        var calibration = TapWithLag(1f / 60, -0.020);
        var run = calibration.Runtime;
        var music = run.FindByName("MenuMusic")!.GetComponent<AudioSource>()!;
        // Tapping is over, but the music stays silent until the proposal is accepted.
        Assert.False(music.IsPlaying);
        int proposed = calibration.Session!.ProposedOffsetMs!.Value;
        Assert.InRange(proposed, -22, -18);
        calibration.Accept();
        Assert.Equal(proposed, run.Settings.Values.AudioOffsetMs);
        Assert.True(music.IsPlaying);
        Assert.Equal(SettingsMenu.OffsetLabel(proposed), run.FindFirst<SettingsMenu>()!.offsetText.Text);
    }

    [Fact]
    public void A_stray_press_does_not_pull_the_proposal_a_second_press_on_a_click_is_not_counted_and_few_taps_propose_nothing()
    {
        var session = new TapCalibration(1.0, 0.5, countInBeats: 4, tapBeats: 20);
        Assert.False(session.Press(session.ClickAt(2) + 0.03)); // the count-in
        double[] lags = [0.030, 0.040, 0.035, 0.033, 0.038, 0.036, 0.034, 0.200, 0.037];
        for (int i = 0; i < lags.Length; i++) Assert.True(session.Press(session.ClickAt(4 + i) + lags[i]));
        // This press is nearer its click than the 30 ms one already counted, yet the first one
        // keeps the click.
        Assert.False(session.Press(session.ClickAt(4) + 0.01));
        Assert.Equal(36, session.ProposedOffsetMs); // the median; the mean would be 54
        // Unlike the median, the spread takes the stray 200 ms in full: the squared deviations
        // from the mean of 53.7, divided by 8 for 9 taps, give a root of about 54.95.
        Assert.InRange(session.SpreadMs, 54.6, 55.0);

        var few = new TapCalibration(1.0, 0.5, 4, 20);
        // One tap short of the minimum. Each is exactly on its click, so a proposal would be 0;
        // null tells "not enough taps" apart from "no lag".
        for (int i = 0; i < TapCalibration.MinimumTaps - 1; i++) few.Press(few.ClickAt(4 + i));
        Assert.Null(few.ProposedOffsetMs);
    }
}
