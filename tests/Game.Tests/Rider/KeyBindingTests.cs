/*
 * Tests how the player's key bindings combine with the keys a level names, both in whole rides and
 * by direct calls to RiderBindings and the settings loaders. The ride tests bind keys by clicking
 * through the pause menu, resume, then tap keys and read the bike's lane or column.
 * BindInPauseMenu leaves the settings screen open, so several bindings can follow each other
 * before LeaveAndResume closes it. Throughout, a key drives one slot only, the game keeps some
 * keys for itself, and a player's binding wins over the level's key.
 */
using BeatRider.Engine;

namespace BeatRider.Game.Tests;

public class KeyBindingTests
{
    /// <summary>
    /// Neighbouring lanes lie one unit apart in local Y, so a lane change is checked as start plus
    /// or minus 1.
    /// </summary>
    static float Lane(LevelRun run) => run.Rider.Transform.LocalPosition.Y;

    /// <summary>Opens the settings from the pause menu, clicks the slot's button and presses the key.</summary>
    static void BindInPauseMenu(LevelRun run, string slotButton, Key key)
    {
        // A later call finds the pause menu active with the settings screen still open and goes
        // straight to the slot. Escape is tapped only the first time, because on the open screen
        // it would act on that screen.
        if (!run.Game.pauseMenu.ActiveSelf)
        {
            run.Host.Input.Tap(Key.Escape);
            run.Host.Step();
            run.Host.ClickButton("PauseSettings");
        }
        // The click sets the slot waiting, and the step lets the menu take the tapped key. A
        // refused key leaves the slot waiting.
        run.Host.ClickButton(slotButton);
        run.Host.Input.Tap(key);
        run.Host.Step();
    }

    /// <summary>
    /// Expects the settings screen to be open, as BindInPauseMenu leaves it.
    /// </summary>
    static void LeaveAndResume(LevelRun run)
    {
        run.Host.ClickButton("SettingsBack");
        run.Host.ClickButton("Resume");
        // Resume begins a count before the ride goes on; the time scale is 1 again only when it
        // ends, so keys tapped by the caller reach a running ride.
        Assert.True(run.Host.StepUntil(() => run.Runtime.Time.TimeScale == 1, 5), "the count back in ends");
        run.Host.StepSeconds(0.2);
    }

    /// <summary>
    /// The page is the number of clicks on TutorialRight needed to reach the text: one in Level1,
    /// none in Level3. Only strike is rebound, so the movement words come from the defaults.
    /// </summary>
    [Theory]
    [InlineData("Level1", 1, "Up and Down switch lanes.\nJ strikes.", "D-pad Up and D-pad Down switch lanes.\nRB strikes.")]
    [InlineData("Level3", 0, "Left and Right steer, J strikes.", "D-pad Left and D-pad Right steer, RB strikes.")]
    public void The_tutorial_names_the_keys_as_bound_and_the_pad_buttons_once_the_pad_is_used(string scene, int page, string keys, string pad)
    {
        var run = new LevelRun(scene);
        run.Runtime.Settings.ChangeGame(v => v with { Keys = new PlayerBindings { Strike = "J" }, Pads = new PlayerBindings { Strike = "PadRightShoulder" } });
        run.Host.Step();
        for (int i = 0; i < page; i++) run.Host.ClickButton("TutorialRight");
        var text = run.Game.tutorialPages[page].FindDescendant("Text")!.GetComponent<UIText>()!;
        Assert.Contains(keys, text.Text, StringComparison.Ordinal);
        // X is not the button the text names for strike, yet using it is enough to switch the
        // wording to the pad.
        run.Host.Input.Press(PadButton.X);
        run.Host.Step();
        run.Host.Input.Release(PadButton.X);
        run.Host.Step();
        Assert.Contains(pad, text.Text, StringComparison.Ordinal);
        run.Host.Input.Tap(Key.LeftShift);
        run.Host.Step(2);
        Assert.Contains(keys, text.Text, StringComparison.Ordinal);
        // What is in braces and names no control stays as written.
        Assert.Equal("A, Start, {jump}", ControlWords.Fill("{attack}, {pause}, {jump}", RiderBindings.PadDefault));
    }

    [Fact]
    public void A_key_rebound_in_the_pause_menu_drives_the_rider_and_the_old_key_no_longer_does()
    {
        var run = new LevelRun(TestLevels.Make(), skipTutorial: true);
        run.StartPlaying();
        BindInPauseMenu(run, "KeyUp", Key.W);
        BindInPauseMenu(run, "KeyStrike2", Key.J);
        // Only the slots the player changed are stored; the others stay null and go on following
        // the level's keys.
        Assert.Equal(new PlayerBindings { Up = "W", Strike2 = "J" }, run.Runtime.Settings.Game().Keys);
        LeaveAndResume(run);
        // The hint names the first key of each action: J was bound as the second strike key, so
        // Space still stands here.
        Assert.StartsWith("W/Down: change lane    Space: strike", run.Runtime.FindByName("KeyboardHint")!.GetComponent<UIText>()!.Text, StringComparison.Ordinal);

        float start = Lane(run);
        run.Host.Input.Tap(Key.Up);
        run.Host.Step();
        // W took over the first slot, so the level's Up key has no action left. Lanes change in
        // whole steps within one frame, which allows an exact comparison.
        Assert.Equal(start, Lane(run));
        run.Host.Input.Tap(Key.W);
        run.Host.Step();
        Assert.Equal(start + 1, Lane(run));
        run.Host.Input.Tap(Key.Down); // the level's own key for the other action still works
        run.Host.Step();
        Assert.Equal(start, Lane(run));

        int presses = run.Rider.attackCounter;
        run.Host.Input.Press(Key.J);
        run.Host.Step();
        // Either sign of a strike is enough: the attack is still on after the step, or the counter
        // has moved.
        Assert.True(run.Rider.attack || run.Rider.attackCounter != presses, "the second strike key strikes");
        run.Host.Input.Release(Key.J);
        run.Host.Step(2);
        Assert.False(run.Rider.attack);
    }

    [Fact]
    public void A_key_taken_by_another_action_or_kept_by_the_game_is_refused_with_a_message()
    {
        var run = new LevelRun(TestLevels.Make(), skipTutorial: true);
        run.StartPlaying();
        var menu = run.Runtime.FindFirst<SettingsMenu>()!;

        // Space is refused although the player has bound nothing yet, because the level's own
        // strike key counts as taken.
        BindInPauseMenu(run, "KeyDown2", Key.Space);
        Assert.Contains("strike", menu.message.Text, StringComparison.Ordinal);
        Assert.Equal(new PlayerBindings(), run.Runtime.Settings.Game().Keys);
        // No new click is needed: the slot that refused Space is still waiting and gets F11 next.
        run.Host.Input.Tap(Key.F11);
        run.Host.Step();
        Assert.Contains("kept by the game", menu.message.Text, StringComparison.Ordinal);
        Assert.Equal(new PlayerBindings(), run.Runtime.Settings.Game().Keys);
        run.Host.Input.Tap(Key.Escape); // cancels the waiting slot, leaves the screen open
        run.Host.Step();
        Assert.True(menu.IsOpen);
        Assert.Equal(-1, menu.WaitingSlot);
        // The waiting slot used up the Escape, so the pause menu stays open and the next
        // BindInPauseMenu goes straight to its slot.
        Assert.True(run.Game.pauseMenu.ActiveSelf);

        // Once strike moves to another key, Space is free for a lane.
        BindInPauseMenu(run, "KeyStrike", Key.K);
        BindInPauseMenu(run, "KeyDown2", Key.Space);
        Assert.Equal(new PlayerBindings { Strike = "K", Down2 = "Space" }, run.Runtime.Settings.Game().Keys);
        // Backspace gives a first key back to the level.
        BindInPauseMenu(run, "KeyStrike", Key.Backspace);
        Assert.Equal(new PlayerBindings { Down2 = "Space" }, run.Runtime.Settings.Game().Keys);
        // Backspace hands strike back to the level, whose key is Space. Down2 is bound to Space by
        // the player and a binding wins, so strike's first slot ends with no key.
        Assert.Equal(Key.None, run.Rider.attackKey);
    }

    [Fact]
    public void A_steering_key_rebound_in_the_pause_menu_drives_the_top_view_bike_and_the_old_key_no_longer_does()
    {
        var level = TestLevels.Make();
        // The layout is set before the run is built; in the top view the bike steers between
        // columns instead of lanes.
        level.Layout = LevelFile.TopLayout;
        var run = new LevelRun(level, skipTutorial: true);
        run.StartPlaying();
        BindInPauseMenu(run, "KeyLeft", Key.A);
        BindInPauseMenu(run, "KeyRight2", Key.D);
        Assert.Equal(new PlayerBindings { Left = "A", Right2 = "D" }, run.Runtime.Settings.Game().Keys);
        LeaveAndResume(run);
        Assert.StartsWith("A/Right: change column    Space: strike", run.Runtime.FindByName("KeyboardHint")!.GetComponent<UIText>()!.Text, StringComparison.Ordinal);

        // The expected columns add up tap by tap. With a start of 0 they are 0, -1, 0 and 1: the
        // old Left key does nothing, A goes left, D comes back, and Right still works as the first
        // key beside D.
        float start = Column(run);
        (Key Key, float Column)[] presses = [(Key.Left, start), (Key.A, start - 1), (Key.D, start), (Key.Right, start + 1)];
        foreach (var (key, column) in presses)
        {
            run.Host.Input.Tap(key);
            run.Host.Step();
            Assert.Equal(column, Column(run));
        }
    }

    /// <summary>
    /// Columns lie along world X, one unit apart, where Lane reads local Y.
    /// </summary>
    static float Column(LevelRun run) => run.Rider.Transform.Position.X;

    [Theory]
    [InlineData(RiderAction.Up, false, Key.Left, "steer left")] // one rule for both views: a key drives one slot only
    [InlineData(RiderAction.Left, true, Key.Up, "lane up")]
    [InlineData(RiderAction.Right, false, Key.Space, "strike")]
    [InlineData(RiderAction.Left, false, Key.Escape, "kept by the game")]
    [InlineData(RiderAction.Left, true, Key.A, null)]
    [InlineData(RiderAction.Left, false, Key.Left, null)] // a slot's own key may go back into it
    public void A_key_in_use_anywhere_is_refused_for_every_other_slot(RiderAction action, bool second, Key key, string? refusedFor)
    {
        // The player binds nothing here, so each refusal comes from the default level keys or from
        // the keys the game keeps.
        var keys = RiderBindings.Keys(new PlayerBindings(), RiderBindings.LevelKeys(new LevelFile.KeyBindings()));
        var refusal = keys.Refusal(new KeySlot(action, second), key);
        if (refusedFor is null) Assert.Null(refusal);
        else Assert.Contains(refusedFor, refusal, StringComparison.Ordinal);
    }

    [Fact]
    public void A_settings_file_from_before_the_steering_keys_loads_with_the_level_keys_for_them()
    {
        var folder = Directory.CreateTempSubdirectory("old-settings-").FullName;
        try
        {
            // The text has no left or right entries at all and null for most others. Both cases
            // must fall back to the level's keys.
            File.WriteAllText(Path.Combine(folder, Settings.FileName),
                "{\"musicVolume\": 0.5, \"keys\": {\"up\": \"W\", \"up2\": null, \"down\": null, \"down2\": null, \"strike\": null, \"strike2\": \"J\"}}");
            var settings = Settings.Load(folder, new Log { WriteToConsole = false });
            // Missing entries must not count as damage, so no file with the .damaged suffix may
            // appear.
            Assert.False(File.Exists(Path.Combine(folder, Settings.FileName + ".damaged")));
            Assert.Equal(0.5f, settings.Values.MusicVolume);

            var keys = RiderBindings.Keys(settings.Game().Keys, RiderBindings.LevelKeys(new LevelFile.KeyBindings { Left = "Q", Right = "E" }));
            // W and J come from the file, Q and E from the level; the second steering slots are
            // named by neither and stay empty.
            Assert.Equal((Key.W, Key.J, Key.Q, Key.None, Key.E, Key.None),
                (keys[RiderAction.Up, false], keys[RiderAction.Strike, true], keys[RiderAction.Left, false], keys[RiderAction.Left, true], keys[RiderAction.Right, false], keys[RiderAction.Right, true]));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Theory]
    [InlineData("W", null, "Up", Key.W, Key.Space)]
    [InlineData(null, "Space", "Up", Key.Up, Key.None)] // the level's strike key is bound to lane up: the binding wins
    [InlineData("W", "W", "Up", Key.W, Key.Space)] // a file naming a key twice: the first slot keeps it
    public void Bindings_go_over_the_level_keys(string? up, string? up2, string levelUp, Key expectedUp, Key expectedStrike)
    {
        var keys = RiderBindings.Keys(new PlayerBindings { Up = up, Up2 = up2 }, RiderBindings.LevelKeys(new LevelFile.KeyBindings { Up = levelUp }));
        Assert.Equal(expectedUp, keys[RiderAction.Up, false]);
        Assert.Equal(expectedStrike, keys[RiderAction.Strike, false]);
        // No row binds Down, so the level's key must come through untouched.
        Assert.Equal(Key.Down, keys[RiderAction.Down, false]);
    }
    /// <summary>
    /// Each row holds the keys object, the bindings that survive and part of the logged error, with
    /// null for no error. In the second row both entries are dropped, though only the message for
    /// F3 is looked for.
    /// </summary>
    public static TheoryData<string, PlayerBindings, string?> SettingsKeys => new()
    {
        { """{"strike": "Escape"}""", new PlayerBindings(), "the key Escape for strike is dropped: the game keeps Escape for pause" },
        { """{"up": "F3", "down2": "r"}""", new PlayerBindings(), "the key F3 for lane up" },
        { """{"up": "W", "left2": "W"}""", new PlayerBindings { Up = "W" }, "W already does lane up" }, // one key, one slot, across both views
        { """{"up": "W", "strike2": "Enter"}""", new PlayerBindings { Up = "W", Strike2 = "Enter" }, null },
        { """{"up": "Nokey", "down": ""}""", new PlayerBindings(), "'Nokey' in" },
    };

    [Theory]
    [MemberData(nameof(SettingsKeys))]
    public void Keys_in_settings_json_keep_the_settings_screen_rules(string keys, PlayerBindings expected, string? warning)
    {
        var folder = Directory.CreateTempSubdirectory("key-settings-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, Settings.FileName), $"{{\"keys\": {keys}}}");
            var log = new Log { WriteToConsole = false };
            // This load applies the rules and logs what it drops. The second load below reads the
            // same folder again to show that the result was also written back.
            var settings = GameSettings.Load(folder, log);

            Assert.Equal(expected, settings.Game().Keys);
            Assert.Equal(expected, Settings.Load(folder, log).Game().Keys); // the file keeps no binding it may not hold
            if (warning is null) Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
            else Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(warning, StringComparison.Ordinal));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
