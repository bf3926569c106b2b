/*
 * Checks which control gets a key, pad button or click when buttons appear, a modal panel opens or
 * shortcuts compete for the same input. Most tests start from Scene, which returns a visible
 * button, a closed panel holding a second button, and a list that collects click names in order.
 * Input goes through the HeadlessHost, and a change of active state is followed by a frame before
 * its effect is checked. Since the click list only grows, one comparison at the end also proves
 * that the earlier presses did nothing.
 */
using static BeatRider.Engine.Tests.UI.UIFixture;

namespace BeatRider.Engine.Tests.UI;

public class ModalAndGuardTests
{
    /// <summary>A button "Behind" on the canvas and a modal panel (closed) over everything with a button "Inside"; clicks recorded by name.</summary>
    static (HeadlessHost Host, Button Behind, Button Inside, SceneObject Modal, List<string> Clicks) Scene()
    {
        var host = new HeadlessHost();
        var clicks = new List<string>();
        Button behind = null!, inside = null!;
        SceneObject modal = null!;
        host.Load(rt =>
        {
            var canvas = Canvas(rt);
            behind = Button(rt, "Behind", canvas, 100, 100);
            behind.OnClick.AddListener(() => clicks.Add("Behind"));
            var top = Canvas(rt, "Top", sortOrder: 5);
            modal = Box(rt, "Menu", top, 600, 300, 300, 200).Owner;
            modal.AddComponent<ModalPanel>();
            inside = Button(rt, "Inside", modal, 50, 50);
            inside.OnClick.AddListener(() => clicks.Add("Inside"));
            modal.SetActive(false);
        });
        // The pointer is parked clear of both buttons and the panel, so hovering cannot affect a
        // test.
        host.Input.MoveMouse(Pixel(1000, 700));
        // Behind gets past its key guard here; a test that wants the guard running must hide the
        // button and show it again.
        host.StepSeconds(UserInterface.KeyGuardSeconds);
        return (host, behind, inside, modal, clicks);
    }

    /// <summary>
    /// The two outcomes bracket the guard time: 0.2 seconds on screen is too short, 0.32 is enough.
    /// </summary>
    [Theory]
    [InlineData(0.0, false)]
    [InlineData(0.2, false)]
    [InlineData(0.32, true)]
    public void Enter_takes_a_button_only_once_it_has_been_on_screen_for_the_guard_time(double shownFor, bool clicked)
    {
        var (host, behind, _, _, clicks) = Scene();
        behind.Owner.SetActive(false);
        // This frame runs with the button hidden, so its time on screen starts again from zero
        // when it returns.
        host.Step();
        behind.Owner.SetActive(true);
        behind.Select();
        host.StepSeconds(shownFor);
        host.TapKey(Key.Enter);
        Assert.Equal(clicked ? ["Behind"] : [], clicks);
    }

    [Fact]
    public void A_key_mashed_as_a_button_appears_does_not_take_it_and_a_later_press_does()
    {
        var (host, behind, _, _, clicks) = Scene();
        behind.Owner.SetActive(false);
        host.Step();
        behind.Owner.SetActive(true);
        behind.Select();
        for (int i = 0; i < 8; i++) host.TapKey(Key.Space); // every other frame for about a quarter of a second
        Assert.Empty(clicks);
        // Unlike the taps above, this press stays down while the guard runs out, so a click
        // triggered by key state instead of a new press would show up here.
        host.Input.Press(Key.Space);
        host.StepSeconds(0.2); // held past the guard: a held key never clicks
        host.Input.Release(Key.Space);
        host.Step();
        Assert.Empty(clicks);
        host.TapKey(Key.Space);
        Assert.Equal(["Behind"], clicks);
    }

    [Fact]
    public void While_a_modal_panel_is_open_only_its_controls_take_keys_and_clicks()
    {
        var (host, behind, inside, modal, clicks) = Scene();
        behind.Select();
        modal.SetActive(true);
        host.Step();
        Assert.True(host.Runtime.UI.HasModal);
        Assert.Null(host.Runtime.UI.Selected); // the selection behind the panel was dropped
        // Lets the guard of Inside run out, so that its Enter further down counts.
        host.StepSeconds(UserInterface.KeyGuardSeconds);
        host.TapKey(Key.Enter);
        // The point lies on Behind and outside the panel's own rectangle (x 600 to 900), so it is
        // the open modal that stops this click and not something drawn on top.
        host.Press(Pixel(150, 120));
        host.Release(Pixel(150, 120));
        host.TapKey(Key.Tab);
        Assert.Same(inside, host.Runtime.UI.Selected);
        host.TapKey(Key.Tab);
        Assert.Same(inside, host.Runtime.UI.Selected); // Tab cycles inside the panel only
        // Selecting from code is refused as well: a control outside the panel cannot take the
        // selection from Inside.
        behind.Select();
        Assert.Same(inside, host.Runtime.UI.Selected);
        host.TapKey(Key.Enter);
        Assert.Equal(["Inside"], clicks);

        modal.SetActive(false);
        host.Step();
        Assert.False(host.Runtime.UI.HasModal);
        host.Press(Pixel(150, 120));
        host.Release(Pixel(150, 120));
        Assert.Equal(["Inside", "Behind"], clicks);
    }

    [Fact]
    public void A_shortcut_outside_an_open_modal_panel_does_nothing_and_one_inside_takes_its_key()
    {
        var (host, _, _, modal, _) = Scene();
        var fired = new List<string>();
        // This shortcut sits on the lower canvas and the other on the panel, both bound to Escape.
        // While the panel is closed its object is inactive, so only the outer one runs; once it is
        // open only the inner one does.
        var outside = host.Runtime.FindByName("Canvas")!.AddComponent<KeyShortcut>();
        outside.Key = Key.Escape;
        outside.Action.AddListener(() => fired.Add("outside"));
        var within = modal.AddComponent<KeyShortcut>();
        within.Key = Key.Escape;
        within.Action.AddListener(() => fired.Add("inside"));
        host.TapKey(Key.Escape);
        modal.SetActive(true);
        host.Step();
        host.TapKey(Key.Escape);
        Assert.Equal(["outside", "inside"], fired);
    }

    [Fact]
    public void A_shortcut_bound_to_a_pad_button_runs_on_its_press_and_takes_it()
    {
        var (host, _, _, _, _) = Scene();
        int fired = 0;
        var shortcuts = host.Runtime.FindByName("Canvas")!;
        // Two shortcuts share one button on purpose: the one that runs first consumes the press,
        // so the count ends at 1 and not 2.
        foreach (var button in new[] { PadButton.Start, PadButton.Start })
        {
            var shortcut = shortcuts.AddComponent<KeyShortcut>();
            shortcut.Key = button;
            shortcut.Action.AddListener(() => fired++);
        }
        host.Input.Tap(PadButton.Start, pad: 1);
        host.Step();
        Assert.Equal(1, fired);
        // The press was taken, so code asking later in the same frame no longer sees it.
        Assert.False(host.Runtime.Input.Pads.WentDown(PadButton.Start));
        host.TapKey(Key.Escape);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_slider_is_reached_with_Tab_and_changed_with_Left_and_Right()
    {
        var (host, _, _, _, _) = Scene();
        var slider = Box(host.Runtime, "Volume", host.Runtime.FindByName("Canvas")!, 100, 300, 300, 20).Owner.AddComponent<Slider>();
        slider.SetValueWithoutNotify(0.5f);
        // Inside is hidden with its panel, which leaves two controls to step through: the first
        // Tab lands on Behind, the second on the slider.
        host.TapKey(Key.Tab);
        host.TapKey(Key.Tab);
        Assert.Same(slider, host.Runtime.UI.Selected);
        // One key press moves the value by 0.1, so two take 0.5 to 0.7.
        host.TapKey(Key.Right);
        host.TapKey(Key.Right);
        Assert.Equal(0.7f, slider.Value, 4);
        // Twelve steps would subtract 1.2 from 0.7; the value stops at the lower end, exactly 0.
        for (int i = 0; i < 12; i++) host.TapKey(Key.Left);
        Assert.Equal(0f, slider.Value);
        host.TapKey(Key.Down); // Up and Down still move the selection
        Assert.IsType<Button>(host.Runtime.UI.Selected);
    }

    /// <summary>
    /// OnPress and OnRelease must come as a pair whichever way the press ends, while OnClick needs
    /// the pointer to be lifted over the button.
    /// </summary>
    [Theory]
    [InlineData("lifted on it", true)]
    [InlineData("lifted elsewhere", false)]
    [InlineData("hidden while held", false)]
    public void A_button_reports_the_press_as_the_pointer_goes_down_and_the_release_however_the_press_ends(string how, bool click)
    {
        var (host, behind, _, _, clicks) = Scene();
        var events = new List<string>();
        behind.OnPress.AddListener(() => events.Add("press"));
        behind.OnRelease.AddListener(() => events.Add("release"));
        host.Press(Pixel(150, 120));
        Assert.Equal(["press"], events);
        host.Step(3);
        switch (how)
        {
            case "lifted on it": host.Release(Pixel(150, 120)); break;
            case "lifted elsewhere": host.Release(Pixel(900, 600)); break;
            // The frame after hiding lets the button end its press. Lifting at the same point
            // afterwards must add neither a second release nor a click.
            default: behind.Owner.SetActive(false); host.Step(); host.Release(Pixel(150, 120)); break;
        }
        Assert.Equal(["press", "release"], events);
        Assert.Equal(click ? ["Behind"] : [], clicks);
    }
}
