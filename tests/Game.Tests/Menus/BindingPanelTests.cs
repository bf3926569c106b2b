using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game.Tests;

/// <summary>The keys on the Settings screen and the buttons on its gamepad page: one binding flow, one set of rules.</summary>
public class BindingPanelTests
{
    /// <summary>
    /// A press while the slot waits: a key ("K", "Escape"), a pad button ("PadRightShoulder", "PadB"), or a
    /// click anywhere. What is left: whether the slot still waits, what the settings hold for it
    /// (null: its default), and a piece of the message line.
    /// </summary>
    [Theory]
    [InlineData(false, "KeyStrike", "K", false, "K", "")]
    [InlineData(false, "KeyDown2", "Space", true, null, "Space already does strike")]
    [InlineData(false, "KeyUp", "F11", true, null, "F11 is kept by the game for fullscreen")]
    [InlineData(false, "KeyStrike", "Escape", false, null, "")]
    [InlineData(false, "KeyStrike", "PadB", false, null, "")]
    [InlineData(false, "KeyStrike", "click", false, null, "")]
    [InlineData(false, "KeyStrike2", "PadRightShoulder", true, null, "")] // a pad button is not a key: the slot goes on waiting
    [InlineData(true, "PadStrike", "PadRightShoulder", false, "PadRightShoulder", "")]
    [InlineData(true, "PadDown2", "PadA", true, null, "A already does strike")]
    [InlineData(true, "PadUp", "PadStart", true, null, "Start is kept by the game for pause")]
    [InlineData(true, "PadStrike", "PadB", false, null, "")]
    [InlineData(true, "PadStrike", "Escape", false, null, "")]
    [InlineData(true, "PadStrike", "click", false, null, "")]
    [InlineData(true, "PadStrike", "K", true, null, "")]
    public void A_slot_takes_its_devices_press_under_the_same_rules_on_both_pages(bool pad, string slotButton, string press, bool stillWaiting, string? bound, string message)
    {
        var run = new MenuRun();
        run.Menu.OpenSettings();
        var settings = run.Runtime.FindFirst<SettingsMenu>()!;
        var panel = pad ? run.Runtime.FindFirst<PadSettingsMenu>()!.pads : settings.keys;
        if (pad) run.Host.ClickButton("Gamepad");
        run.Host.ClickButton(slotButton);
        var slot = KeySlot.FromIndex(panel.WaitingSlot);

        if (press == "click") run.Host.Input.Click(new Vector2(5, 5));
        else if (InputBinding.TryParse(press, out var binding) && binding.IsPad) run.Host.Input.Tap(binding.PadButton);
        else run.Host.Input.Tap(binding.Key);
        run.Host.Step();

        Assert.Equal(stillWaiting, panel.WaitingSlot >= 0);
        var game = run.Runtime.Settings.Game();
        Assert.Equal(bound, (pad ? game.Pads : game.Keys).Named(slot));
        if (message.Length == 0) Assert.Equal("", panel.message.Text);
        else Assert.Contains(message, panel.message.Text, StringComparison.Ordinal);
        Assert.True(settings.IsOpen && (!pad || run.Runtime.FindFirst<PadSettingsMenu>()!.IsOpen), "a press for the slot never closes the page");
    }

    [Theory]
    [InlineData(false, "KeyStrike", "K", "Strike is back on its default, Space.")]
    [InlineData(true, "PadStrike", "PadRightShoulder", "Strike is back on its default, A.")]
    public void Backspace_puts_a_bound_slot_back_on_its_default_and_the_reset_puts_them_all(bool pad, string slotButton, string press, string message)
    {
        var run = new MenuRun();
        run.Menu.OpenSettings();
        var panel = pad ? run.Runtime.FindFirst<PadSettingsMenu>()!.pads : run.Runtime.FindFirst<SettingsMenu>()!.keys;
        if (pad) run.Host.ClickButton("Gamepad");
        PlayerBindings Bound() => pad ? run.Runtime.Settings.Game().Pads : run.Runtime.Settings.Game().Keys;
        void Press(string name)
        {
            Assert.True(InputBinding.TryParse(name, out var b));
            if (b.IsPad) run.Host.Input.Tap(b.PadButton);
            else run.Host.Input.Tap(b.Key);
            run.Host.Step();
        }

        run.Host.ClickButton(slotButton);
        Press(press);
        Assert.Equal(press, Bound().Strike);
        run.Host.ClickButton(slotButton);
        Press("Backspace");
        Assert.Equal(new PlayerBindings(), Bound());
        Assert.Equal(message, panel.message.Text);
        Assert.Equal(slotButton, run.Runtime.UI.Selected?.Owner.Name); // the selection is back on the slot

        run.Host.ClickButton(slotButton);
        Press(press);
        run.Host.ClickButton(pad ? "ResetPads" : "ResetKeys");
        Assert.Equal(new PlayerBindings(), Bound());
    }
}
