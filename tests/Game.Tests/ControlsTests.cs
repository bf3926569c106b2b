/*
 * Checks the player's controls on a whole level run headless: pausing, muting and leaving the
 * level. Each test builds a small level, acts through keys, buttons or the game manager's methods,
 * steps frames, then reads the time scale, the music and the skip flag.
 */
using BeatRider.Engine;

namespace BeatRider.Game.Tests;

public class ControlsTests
{
    [Fact]
    public void Pause_mute_unmute_resume_keeps_the_volume_on_the_slider_and_the_music_where_it_was()
    {
        var run = new LevelRun(TestLevels.Make(), skipTutorial: true);
        run.StartPlaying();
        var gm = run.Game;
        Assert.True(run.Host.StepUntil(() => gm.mainMusic.IsPlaying, 10));
        run.Host.StepSeconds(1);
        gm.volumeSlider!.Value = 0.6f;

        run.Host.Input.Tap(Key.Escape);
        run.Host.Step();
        Assert.Equal(0f, run.Runtime.Time.TimeScale);
        double pausedAt = gm.mainMusic.Time;
        gm.ToggleMuteAudio();
        Assert.Equal(0f, gm.volumeSlider.Value);
        Assert.True(gm.mainMusic.Mute);
        // Steps a second while paused, so music that ran on would show in the position compared
        // below.
        run.Host.StepSeconds(1);
        gm.ToggleMuteAudio();
        // Muting had moved the slider to 0, so the 0.6 must have been remembered elsewhere.
        Assert.Equal(0.6f, gm.volumeSlider.Value, 3);
        Assert.Equal(0.6f, gm.mainMusic.Volume, 3);
        Assert.Equal(pausedAt, gm.mainMusic.Time, 3);

        run.Host.ClickButton("Resume");
        Assert.Equal(1f, run.Runtime.Time.TimeScale);
        run.Host.StepSeconds(0.5);
        Assert.InRange(gm.mainMusic.Time - pausedAt, 0.45, 0.6);
    }

    [Fact]
    public void The_pause_menu_during_the_opening_dialogue_leaves_time_frozen()
    {
        var run = new LevelRun(TestLevels.Make(), skipTutorial: true);
        run.Game.TogglePauseMenu();
        // Closing the menu must not set time going, because the dialogue still holds it at 0.
        run.Game.TogglePauseMenu();
        run.Host.Step();
        Assert.Equal(0f, run.Runtime.Time.TimeScale);
        Assert.False(run.Game.pauseMenu.ActiveSelf);
    }

    /// <summary>
    /// Restart and next level start from the opposite value, which shows that they write the flag;
    /// quitting is tried from both values and keeps each.
    /// </summary>
    [Theory]
    [InlineData(nameof(GameManager.RestartGame), false, true)]
    [InlineData(nameof(GameManager.NextLevel), true, false)]
    [InlineData(nameof(GameManager.QuitToMenu), true, true)]
    [InlineData(nameof(GameManager.QuitToMenu), false, false)]
    public void Navigation_sets_the_skip_flag_for_the_next_level(string operation, bool before, bool after)
    {
        var run = new LevelRun(TestLevels.Make(), skipTutorial: before);
        typeof(GameManager).GetMethod(operation)!.Invoke(run.Game, null);
        Assert.Equal(after, SceneChangeParam.SkipTutorial);
    }
}
