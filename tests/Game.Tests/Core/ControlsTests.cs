/*
 * Checks how keys, menus and sound settings behave on a whole level run headless. Tests build a
 * small level, queue key presses or click buttons by name, step frames and then read the game's
 * state. Much of it guards one rule: input belongs to the menu in front, and a button that has
 * only just appeared ignores keys for a moment, so the waits between presses matter. Restarting
 * replaces GameManager.instance, so tests fetch it again afterwards or compare it to tell whether
 * a restart took place.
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
        // A second of frames under pause: neither the mute nor the frames may move the music's
        // position.
        run.Host.StepSeconds(1);
        gm.ToggleMuteAudio();
        Assert.Equal(0.6f, gm.volumeSlider.Value, 3);
        Assert.Equal(0.6f, gm.mainMusic.Volume, 3);
        Assert.Equal(pausedAt, gm.mainMusic.Time, 3);

        run.Host.ClickButton("Resume");
        // The count back in keeps the music where it was until play resumes.
        Assert.True(run.Host.StepUntil(() => run.Runtime.Time.TimeScale == 1, 5));
        // Time scale 1 marks the end of the count, and the music must not have moved on before it.
        Assert.Equal(pausedAt, gm.mainMusic.Time, 2);
        run.Host.StepSeconds(0.5);
        Assert.InRange(gm.mainMusic.Time - pausedAt, 0.45, 0.6);
    }

    [Fact]
    public void The_pause_menu_during_the_opening_dialogue_leaves_time_frozen()
    {
        var run = new LevelRun(TestLevels.Make(), skipTutorial: true);
        run.Game.TogglePauseMenu();
        // The second toggle closes the menu, but the dialogue still needs time at 0.
        run.Game.TogglePauseMenu();
        run.Host.Step();
        Assert.Equal(0f, run.Runtime.Time.TimeScale);
        Assert.False(run.Game.pauseMenu.ActiveSelf);
    }

    /// <summary>
    /// Restart and next level begin from the opposite value, so the flag must really be written;
    /// quitting is tried with both values and leaves each as it was.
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
        // The flag is looked up through the run's own runtime.
        Assert.Equal(after, SceneChangeParam.For(run.Runtime).SkipTutorial);
    }
}

/// <summary>
/// Covers what happens when a menu or end screen opens over something that also listens to the
/// keyboard: the keys must not reach what lies behind, and mashing must not press a button the
/// player has not yet seen.
/// </summary>
public class ModalMenuTests
{
    /// <summary>
    /// Steps after the tap so that the press is handled before the caller checks anything. With the
    /// default of two frames, repeated taps stay separate presses.
    /// </summary>
    static void Tap(LevelRun run, Key key, int frames = 2)
    {
        run.Host.Input.Tap(key);
        run.Host.Step(frames);
    }

    /// <summary>Space or Enter pressed every other frame for the given time.</summary>
    static void Mash(LevelRun run, Key key, double seconds)
    {
        // Measured on the unscaled clock, because a pause sets the time scale to 0 and a loop on
        // scaled time would never end.
        var end = run.Runtime.Time.UnscaledTimeAsDouble + seconds;
        while (run.Runtime.Time.UnscaledTimeAsDouble < end) Tap(run, key);
    }

    [Fact]
    public void Enter_and_Space_under_the_pause_menu_reach_only_its_buttons()
    {
        var run = new LevelRun(TestLevels.Make(tutorialPages: 3));
        var gm = run.Game;
        run.Host.StepSeconds(0.5);
        Tap(run, Key.Enter); // turns to page 2: the keyboard works on the tutorial
        Assert.True(gm.tutorialPages[1].ActiveSelf);
        Tap(run, Key.Escape);
        Assert.True(gm.pauseMenu.ActiveSelf);
        Mash(run, Key.Enter, 0.12); // too soon for the menu's own button, and nothing behind it moves
        Mash(run, Key.Space, 0.1);
        Assert.True(gm.tutorialPages[1].ActiveSelf);
        Assert.True(gm.pauseMenu.ActiveSelf);
        // The mashing covered only about 0.22 s; this wait lets the menu's buttons start to accept
        // a press.
        run.Host.StepSeconds(0.3);
        Tap(run, Key.Enter); // Resume
        Assert.False(gm.pauseMenu.ActiveSelf);
        Assert.True(gm.tutorialPages[1].ActiveSelf);
        // Resume goes back to the tutorial, which itself keeps time stopped.
        Assert.Equal(0f, run.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Paused_on_the_last_dialogue_step_the_ride_does_not_start_behind_the_menu_and_the_bike_stays_put()
    {
        var run = new LevelRun(TestLevels.Make(chart: ["8:0"]), skipTutorial: true);
        var gm = run.Game;
        // The Yes button appears on the last dialogue step, where one stray press would start the
        // ride.
        Assert.True(run.Host.StepUntil(() => run.Runtime.FindByName("Yes") is not null, 10));
        run.Host.StepSeconds(0.5);
        var rig = run.Rider.Owner.Parent!;
        var start = rig.Transform.Position;
        Tap(run, Key.Escape);
        run.Host.StepSeconds(0.5);
        Tap(run, Key.Up);    // moves the menu's selection, not the bike
        Tap(run, Key.Space); // on whichever menu button is chosen: Resume or Restart, never Yes
        Assert.False(gm.startPlaying);
        Assert.Equal(0f, run.Runtime.Time.TimeScale);
        Assert.Equal(start, rig.Transform.Position);
        Assert.Equal(0f, run.Rider.Transform.Position.Y);
        Assert.Equal(0, run.Rider.attackCounter);
    }

    [Fact]
    public void While_paused_in_play_the_keys_neither_steer_nor_strike()
    {
        var run = new LevelRun(TestLevels.Make(chart: ["8:0"]), skipTutorial: true);
        run.StartPlaying();
        var note = run.Game.nodeList[0];
        // Puts the weapon level with the note, so that a Space that got through would strike it
        // and the checks below mean something.
        run.StepUntilWeaponAt(note.Transform.Position.X);
        Tap(run, Key.Escape);
        Mash(run, Key.Space, 0.2);
        // Down comes first on purpose: if the keys steered, Up followed by Down could cancel out
        // and leave the height at 0.
        Tap(run, Key.Down);
        Tap(run, Key.Up);
        Assert.Equal((0, 0f), (run.Rider.attackCounter, run.Rider.Transform.Position.Y));
        Assert.False(note.AlreadyHit);
        Assert.True(run.Game.pauseMenu.ActiveSelf);
    }

    [Fact]
    public void Mashing_Space_as_the_lose_screen_appears_does_not_restart_the_level()
    {
        // Forty notes on beats 4 to 43, enough for an idle rider to lose all health well before
        // the end beat.
        var chart = Enumerable.Range(4, 40).Select(b => $"{b}:0").ToArray();
        var run = new LevelRun(TestLevels.Make(chart: chart, endBeat: 60), new GameOptions { Autoplay = AutoplayMode.Idle });
        var gm = run.Game;
        Assert.True(run.Host.StepUntil(() => run.Rider.IsDead, 120));
        // The player strikes wildly all through the two seconds before the screen and on.
        var end = run.Runtime.Time.UnscaledTimeAsDouble + 2.2;
        while (run.Runtime.Time.UnscaledTimeAsDouble < end) Tap(run, Key.Space);
        Assert.True(gm.loseUIScreen.ActiveSelf);
        // A restart would have put a new manager in place, so the same object means that the level
        // is still the one that was lost.
        Assert.Same(gm, GameManager.instance);
        run.Host.Input.Press(Key.Space); // held from before it has been seen: never a click
        run.Host.StepSeconds(Ui.EndScreenGuardSeconds);
        run.Host.Input.Release(Key.Space);
        run.Host.Step();
        Assert.Same(gm, GameManager.instance);
        Tap(run, Key.Space); // a fresh press once it has been seen restarts, behind the scene transition
        // The new manager appears only once the transition is through, hence the wait.
        Assert.True(run.Host.StepUntil(() => GameManager.instance != gm, 3));
    }

    [Fact]
    public void Skip_pressed_again_during_the_title_does_not_stretch_its_wait()
    {
        var run = new LevelRun(TestLevels.Make());
        var gm = run.Game;
        run.Host.Step();
        run.Host.ClickButton("Continue");
        run.Host.StepSeconds(0.5);
        run.Host.ClickButton("SkipStory");
        run.Host.StepSeconds(1.5);
        run.Host.ClickButton("SkipStory");
        // Now 2.1 s have passed since the first press but only 0.6 s since the second, so a wait
        // begun anew by the second press would have had just 0.6 s to run.
        run.Host.StepSeconds(0.6);
        Assert.True(gm.titleText.ActiveSelf);
    }
}

/// <summary>
/// Covers the music volume and mute as stored settings, and the keyboard's way through the sound
/// controls of the pause menu.
/// </summary>
public class SoundSettingsTests
{
    [Fact]
    public void Mute_and_volume_live_in_the_settings_and_hold_across_a_restart_and_a_new_start()
    {
        // A folder of its own gives the test a real place to save to and load from, without
        // touching the player's settings.
        var folder = Directory.CreateTempSubdirectory("beatrider-settings-");
        try
        {
            var run = new LevelRun(TestLevels.Make(), skipTutorial: true);
            run.Runtime.Settings = Settings.Load(folder.FullName, run.Runtime.Log);
            // Restarts so that the level is built with the settings just put in; the two steps let
            // the new scene come up before its manager is fetched.
            run.Game.RestartGame();
            run.Host.Step(2);
            var gm = GameManager.instance;
            gm.volumeSlider!.Value = 0.4f;
            gm.ToggleMuteAudio();
            gm.RestartGame();
            run.Host.Step(2);
            gm = GameManager.instance;
            Assert.True(gm.mainMusic.Mute);
            // The slider shows 0 while muted, but the 0.4 is kept, as the next toggle proves.
            Assert.Equal(0f, gm.volumeSlider!.Value);
            gm.ToggleMuteAudio();
            Assert.Equal((0.4f, 0.4f), (gm.volumeSlider.Value, gm.mainMusic.Volume));
            // Muted again before loading, so the check below shows that the file holds 0.4 and the
            // mute separately, not a volume of 0.
            gm.ToggleMuteAudio();

            // A second load from the same folder acts as a new start of the game: it can know only
            // what was saved.
            var again = Settings.Load(folder.FullName, run.Runtime.Log).Values;
            Assert.Equal((0.4f, true), (again.MusicVolume, again.Muted));
        }
        finally { folder.Delete(recursive: true); }
    }

    [Fact]
    public void The_pause_menu_volume_slider_is_reached_and_changed_with_the_keyboard()
    {
        var run = new LevelRun(TestLevels.Make(), skipTutorial: true);
        run.StartPlaying();
        run.Host.Input.Tap(Key.Escape);
        // Lets the menu's opening guard pass before the keys are used.
        run.Host.StepSeconds(0.4);
        var ui = run.Runtime.UI;
        Assert.Equal("Resume", ui.Selected!.Owner.Name);
        // At most five presses, so a slider that cannot be reached fails the next check and does
        // not loop for ever.
        for (int i = 0; i < 5 && ui.Selected!.Owner.Name != "Volume"; i++) { run.Host.Input.Tap(Key.Down); run.Host.Step(); }
        Assert.Equal("Volume", ui.Selected!.Owner.Name);
        run.Host.Input.Tap(Key.Left);
        run.Host.Step();
        run.Host.Input.Tap(Key.Left);
        run.Host.Step();
        // Two presses of Left take 0.1 each off the full volume of 1.
        Assert.Equal(0.8f, run.Game.mainMusic.Volume, 3);
        Assert.Equal(0.8f, run.Runtime.Settings.Values.MusicVolume, 3);
    }

    [Fact]
    public void Up_and_Down_go_through_the_pause_menu_as_it_is_laid_out()
    {
        var run = new LevelRun(TestLevels.Make(), skipTutorial: true);
        run.StartPlaying();
        run.Host.Input.Tap(Key.Escape);
        run.Host.StepSeconds(0.4);
        var ui = run.Runtime.UI;
        // Returns eight names: the selection at the start and after each of seven presses. It
        // leaves the selection where it ended, so the next walk begins there.
        List<string> Walk(Key key)
        {
            var seen = new List<string> { ui.Selected!.Owner.Name };
            for (int i = 0; i < 7; i++) { run.Host.Input.Tap(key); run.Host.Step(); seen.Add(ui.Selected!.Owner.Name); }
            return seen;
        }
        // The name repeated at the end shows that the selection stops at the last control and does
        // not wrap round to the top.
        Assert.Equal(["Resume", "Restart", "PauseMenuQuit", "Volume", "Mute", "EffectsVolume", "EffectsVolume", "EffectsVolume"], Walk(Key.Down));
        // Starts from the bottom, where the walk down ended, and goes one past Resume to the
        // settings button above it.
        Assert.Equal(["EffectsVolume", "Mute", "Volume", "PauseMenuQuit", "Restart", "Resume", "PauseSettings", "PauseSettings"], Walk(Key.Up));
        Assert.True(run.Game.pauseMenu.ActiveSelf, "walking the menu changes nothing");
        // Passing over the volume slider with Up and Down must not change its value.
        Assert.Equal(1f, run.Game.mainMusic.Volume, 3);
    }
}
