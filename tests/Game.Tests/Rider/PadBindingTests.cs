/*
 * Tests the gamepad side of the bindings, which follows the same rules as the keys but has its own
 * defaults and kept buttons. The first two tests work on settings files and on RiderBindings
 * directly. The others run a ride: one changes the settings in code, one clicks through the
 * gamepad page, and both then press buttons and watch the bike. Scripted input is taken up in a
 * step, so each press is followed by one before anything is checked.
 */
using BeatRider.Engine;

namespace BeatRider.Game.Tests;

public class PadBindingTests
{
    /// <summary>
    /// Each row holds the pads object, the bindings that survive and part of the logged error, or
    /// null for none. The file uses names such as PadRightShoulder, while messages say RB. Case
    /// does not matter on reading: "padrightshoulder" is kept in its normal spelling.
    /// </summary>
    public static TheoryData<string, PlayerBindings, string?> SettingsPads => new()
    {
        { """{"strike": "PadStart"}""", new PlayerBindings(), "the pad button Start for strike is dropped: the game keeps Start for pause" },
        { """{"strike2": "PadBack"}""", new PlayerBindings(), "the pad button Back for strike (second button) is dropped: the game keeps Back for quick restart" },
        { """{"strike": "PadY"}""", new PlayerBindings(), "the pad button Y for strike is dropped: the game keeps Y for the roadside talk" },
        { """{"up": "PadRightShoulder", "strike2": "PadRightShoulder"}""", new PlayerBindings { Up = "PadRightShoulder" }, "RB already does lane up" },
        { """{"strike": "padrightshoulder", "up2": ""}""", new PlayerBindings { Strike = "PadRightShoulder", Up2 = "" }, null },
        { """{"left": "Space", "right": "PadNothing"}""", new PlayerBindings(), "'Space' in" },
    };

    [Theory]
    [MemberData(nameof(SettingsPads))]
    public void Pad_buttons_in_settings_json_keep_the_rules_of_the_keys(string pads, PlayerBindings expected, string? warning)
    {
        var folder = Directory.CreateTempSubdirectory("pad-settings-").FullName;
        try
        {
            // A valid key binding goes in beside the pads, to show that dropping a pad button
            // leaves the keys alone.
            File.WriteAllText(Path.Combine(folder, Settings.FileName), $"{{\"keys\": {{\"up\": \"W\"}}, \"pads\": {pads}}}");
            var log = new Log { WriteToConsole = false };
            var settings = GameSettings.Load(folder, log);

            Assert.Equal(expected, settings.Game().Pads);
            Assert.Equal(new PlayerBindings { Up = "W" }, settings.Game().Keys);
            Assert.Equal(expected, Settings.Load(folder, log).Game().Pads); // the file keeps no binding it may not hold
            if (warning is null) Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
            else Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(warning, StringComparison.Ordinal));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void A_binding_takes_its_button_from_another_slots_default_and_an_empty_slot_is_none()
    {
        // Strike takes the D-pad's Up from the first lane-up slot, which is left with none. Up2 is
        // emptied on purpose, and the second strike slot, not mentioned, keeps its default X.
        var pads = RiderBindings.Pads(new PlayerBindings { Strike = "PadUp", Up2 = "" });
        Assert.Equal(PadButton.Up, pads[RiderAction.Strike, false]);
        Assert.Equal(PadButton.None, pads[RiderAction.Up, false]);
        Assert.Equal(PadButton.None, pads[RiderAction.Up, true]);
        Assert.Equal(PadButton.X, pads[RiderAction.Strike, true]);
        // The same button is refused for another slot but accepted for the slot that already holds
        // it.
        Assert.Contains("already does strike", pads.Refusal(new KeySlot(RiderAction.Down, false), PadButton.Up), StringComparison.Ordinal);
        Assert.Null(pads.Refusal(new KeySlot(RiderAction.Strike, false), PadButton.Up));
    }

    [Fact]
    public void Pad_buttons_and_the_dead_zone_from_the_settings_drive_the_ride()
    {
        var run = new LevelRun(TestLevels.Make(), skipTutorial: true);
        run.Runtime.Settings.ChangeGame(v => v with { Pads = new PlayerBindings { Up = "PadRightShoulder", Up2 = "" } });
        run.Runtime.Settings.Change(v => v with { StickDeadZone = 0.6f });
        // The new dead zone reaches the pads at once, without a step in between.
        Assert.Equal(0.6f, run.Runtime.Input.Pads.DeadZone);
        run.StartPlaying();
        float lane = run.Rider.Transform.LocalPosition.Y;
        // With Up moved to the right shoulder and Up2 emptied, neither of these may change the
        // lane any more.
        foreach (var button in new[] { PadButton.Up, PadButton.StickUp })
        {
            run.Host.Input.Press(button);
            run.Host.Step();
            run.Host.Input.Release(button);
            run.Host.Step();
        }
        Assert.Equal(lane, run.Rider.Transform.LocalPosition.Y);
        run.Host.Input.Tap(PadButton.RightShoulder);
        run.Host.Step();
        Assert.Equal(lane + 1, run.Rider.Transform.LocalPosition.Y);
        // Pushed to 0.7, past the old threshold: inside a dead zone of 0.6 it is barely a push, and steers nothing.
        run.Host.Input.MoveStick(PadAxis.LeftY, -0.7f);
        run.Host.Step();
        // The stick goes back to its centre, and the lane is compared only after both movements.
        run.Host.Input.MoveStick(PadAxis.LeftY, 0);
        run.Host.Step();
        Assert.Equal(lane + 1, run.Rider.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Pad_buttons_are_rebound_on_the_gamepad_page_with_the_keys_rules_and_drive_the_rider()
    {
        var run = new LevelRun(TestLevels.Make(), skipTutorial: true);
        run.StartPlaying();
        run.Host.Input.Tap(PadButton.Start);
        run.Host.Step();
        run.Host.ClickButton("PauseSettings");
        var settings = run.Runtime.FindFirst<SettingsMenu>()!;
        run.Host.ClickButton("KeyUp"); // a key slot taken with the pad lets the pad back out of it
        run.Host.Input.Tap(PadButton.B);
        run.Host.Step();
        Assert.Equal(-1, settings.WaitingSlot);
        Assert.True(settings.IsOpen);
        run.Host.ClickButton("Gamepad");
        var page = run.Runtime.FindFirst<PadSettingsMenu>()!;
        Assert.True(page.IsOpen);

        // Needs the gamepad page open: the click sets the slot waiting and the step hands it the
        // tapped button.
        void Bind(string slotButton, PadButton button)
        {
            run.Host.ClickButton(slotButton);
            run.Host.Input.Tap(button);
            run.Host.Step();
        }
        Bind("PadStrike", PadButton.RightShoulder);
        Bind("PadUp2", PadButton.Start);
        Assert.Contains("kept by the game for pause", page.pads.message.Text, StringComparison.Ordinal);
        // PadUp2 is still waiting after refusing Start, so this tap goes to it without another
        // click and meets the button just given to strike.
        run.Host.Input.Tap(PadButton.RightShoulder);
        run.Host.Step();
        Assert.Contains("already does strike", page.pads.message.Text, StringComparison.Ordinal);
        run.Host.Input.Tap(PadButton.B); // cancels the waiting slot, as on the keys, and leaves the page open
        run.Host.Step();
        Assert.Equal(-1, page.WaitingSlot);
        Assert.True(page.IsOpen);
        run.Host.ClickButton("DeadZoneLarger");
        // Only strike is stored; the two refused buttons and the cancelled slot left no trace.
        Assert.Equal(new PlayerBindings { Strike = "PadRightShoulder" }, run.Runtime.Settings.Game().Pads);
        // Compared to four decimal places, since the dead zone is a sum of fractions.
        Assert.Equal(PadSet.DefaultDeadZone + PadSettingsMenu.DeadZoneStep, run.Runtime.Settings.Values.StickDeadZone, 4);

        run.Host.Input.Tap(PadButton.B); // back to the Settings screen, then to the pause menu, then play
        run.Host.Step();
        Assert.False(page.IsOpen);
        Assert.True(run.Runtime.FindFirst<SettingsMenu>()!.IsOpen);
        // Each press closes one screen, so each needs its own step: first the settings, then the
        // pause menu.
        foreach (var _ in new[] { 0, 1 })
        {
            run.Host.Input.Tap(PadButton.B);
            run.Host.Step();
        }
        Assert.False(run.Game.pauseMenu.ActiveSelf);
        Assert.True(run.Host.StepUntil(() => run.Runtime.Time.TimeScale == 1, 5), "the count back in ends");
        // Read only after the count back in, so the presses made in the menus cannot blur the
        // comparison.
        int presses = run.Rider.attackCounter;
        run.Host.Input.Press(PadButton.RightShoulder);
        run.Host.Step();
        // The button is still held here, and the press must have counted exactly once.
        Assert.Equal(presses + 1, run.Rider.attackCounter);
    }
}
