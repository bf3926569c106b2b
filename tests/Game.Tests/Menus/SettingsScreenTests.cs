/*
 * Drives the settings menu through key taps, button clicks and direct calls on a headless MenuRun,
 * and compares the stored settings with the labels that show them. One test follows the selection
 * from the main menu into the settings and back, and another steps the audio offset. The frame
 * rate test needs no host, since it calls the chooser directly.
 */
using BeatRider.Engine;

namespace BeatRider.Game.Tests;

public class SettingsScreenTests
{
    static void Tap(MenuRun run, Key key)
    {
        run.Host.Input.Tap(key);
        run.Host.Step(3);
    }

    [Fact]
    public void The_menu_opens_the_settings_by_keys_a_key_bound_there_and_Escape_goes_back_to_the_menu()
    {
        var run = new MenuRun();
        run.Host.StepSeconds(UserInterface.KeyGuardSeconds);
        for (int i = 0; i < 4; i++) Tap(run, Key.Down); // past New game, Load game, Levels and My music
        Assert.Equal("Settings", run.Runtime.UI.Selected?.Owner.Name);
        Tap(run, Key.Enter);
        var settings = run.Runtime.FindFirst<SettingsMenu>()!;
        Assert.True(settings.IsOpen);

        // The wait is repeated because the newly opened screen has its own guard time before keys
        // act on it.
        run.Host.StepSeconds(UserInterface.KeyGuardSeconds);
        run.Host.ClickButton("KeyStrike");
        Tap(run, Key.Enter); // Enter is a key like any other while one is asked for
        Assert.Equal("Enter", run.Runtime.Settings.Game().Keys.Strike);
        Assert.Equal("Enter", settings.keys.slotLabels[new KeySlot(RiderAction.Strike, false).Index].Text);
        Assert.Equal("KeyStrike", run.Runtime.UI.Selected?.Owner.Name);

        Tap(run, Key.Escape);
        Assert.False(settings.IsOpen);
        Assert.True(run.Shown("MainPanel"));
        run.Host.Step(3);
        Assert.Equal("Settings", run.Runtime.UI.Selected?.Owner.Name);
    }

    /// <summary>
    /// Each press moves the offset 5 ms from a start of 0: three later give 15, two earlier give
    /// -10.
    /// </summary>
    [Theory]
    [InlineData("OffsetLater", 3, 15)]
    [InlineData("OffsetEarlier", 2, -10)]
    public void The_offset_buttons_step_the_audio_offset_and_save_it(string button, int presses, int expectedMs)
    {
        var run = new MenuRun();
        run.Menu.OpenSettings();
        for (int i = 0; i < presses; i++) run.Host.ClickButton(button);
        Assert.Equal(expectedMs, run.Runtime.Settings.Values.AudioOffsetMs);
        Assert.Equal(SettingsMenu.OffsetLabel(expectedMs), run.Runtime.FindFirst<SettingsMenu>()!.offsetText.Text);
    }

    [Fact]
    public void The_frame_rate_choice_goes_round_and_a_limit_from_the_file_moves_to_the_next_one_above()
    {
        int? limit = null;
        var seen = new List<int?>();
        // Each result is fed back in, so one call per choice goes round the whole ring and ends on
        // the null it began with.
        for (int i = 0; i < SettingsMenu.FrameRateChoices.Length; i++) seen.Add(limit = SettingsMenu.NextChoice(limit));
        Assert.Equal([30, 60, 120, 144, 240, 0, null], seen);
        Assert.Equal(120, SettingsMenu.NextChoice(75));
        // 500 lies above the highest limit, 240, so the next choice is 0.
        Assert.Equal(0, SettingsMenu.NextChoice(500));
    }
}
