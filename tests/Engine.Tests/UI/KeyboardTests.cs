/*
 * Tests how keys, a game pad and the pointer share one selection among buttons. Grid builds a
 * scene with four buttons and waits until keys are accepted. The tests then feed input through
 * host.Input and compare UI.Selected, the button states and the names clicked. Input set with Tap
 * or MoveStick is followed by host.Step to be processed, while TapKey needs no step after it here.
 * Most of the rules concern who holds the selection: an arrow key, a moved pointer, a press
 * elsewhere or a focused text field.
 */
using System.Numerics;
using static BeatRider.Engine.Tests.UIFixture;

namespace BeatRider.Engine.Tests;

public class KeyboardTests
{
    /// <summary>
    /// A 2x2 grid of buttons: A B on the upper row, C D below; clicks are recorded by name. The
    /// pointer is moved away from them, or rests where the window's first report puts it.
    /// </summary>
    static (HeadlessHost Host, Dictionary<string, Button> Buttons, List<string> Clicks) Grid(Vector2? pointerRestsAt = null)
    {
        var host = new HeadlessHost();
        var buttons = new Dictionary<string, Button>();
        var clicks = new List<string>();
        host.Load(rt =>
        {
            var canvas = Canvas(rt);
            // Y grows upwards, so 400 is the upper row. The order here is also the order in which
            // Tab walks the buttons.
            foreach (var (name, x, y) in new[] { ("A", 100f, 400f), ("B", 300f, 400f), ("C", 100f, 200f), ("D", 300f, 200f) })
            {
                var b = Button(rt, name, canvas, x, y);
                b.OnClick.AddListener(() => clicks.Add(name));
                buttons[name] = b;
            }
        });
        // The resting case wraps the scripted source, so host.Input still works afterwards.
        // MoveMouse would count as a movement, and a moved pointer takes the selection.
        if (pointerRestsAt is { } at) host.Runtime.InputSource = new PointerResting(at, host.Input);
        else host.Input.MoveMouse(Pixel(1000, 700)); // away from every button
        // Without this wait the first keys of a test could fall within the guard time and be
        // ignored.
        host.StepSeconds(UserInterface.KeyGuardSeconds); // on screen long enough for the keys to take them
        return (host, buttons, clicks);
    }

    /// <summary>
    /// In the third case Tab selects A, Right goes to B and Down to D. In the fourth, Left from C
    /// finds nothing and leaves C selected, so Up returns to A. In the last, nothing is selected,
    /// and neither arrows nor Space or Enter may start a selection.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Tab, Key.Enter }, "A")]
    [InlineData(new[] { Key.Tab, Key.Tab, Key.Space }, "B")]
    [InlineData(new[] { Key.Tab, Key.Right, Key.Down, Key.Enter }, "D")]
    [InlineData(new[] { Key.Tab, Key.Down, Key.Left, Key.Up, Key.Enter }, "A")]
    [InlineData(new[] { Key.Space, Key.Enter, Key.Down, Key.Right, Key.Space }, null)]
    public void Navigation_keys_choose_a_button_and_Enter_or_Space_click_it(Key[] keys, string? clicked)
    {
        var (host, _, clicks) = Grid();
        foreach (var key in keys) host.TapKey(key);

        Assert.Equal(clicked is null ? [] : [clicked], clicks);
    }

    [Fact]
    public void A_pads_d_pad_and_stick_move_the_selection_and_its_A_clicks_it()
    {
        var (host, buttons, clicks) = Grid();
        host.Input.Tap(PadButton.Right); // nothing selected: the game's to steer with
        host.Step();
        Assert.Null(host.Runtime.UI.Selected);
        buttons["A"].Select();
        host.Input.Tap(PadButton.Right);
        host.Step();
        Assert.Same(buttons["B"], host.Runtime.UI.Selected);
        // From B this leads down to D, which is the button that the pad's A then clicks.
        host.Input.MoveStick(PadAxis.LeftY, -1); // down on the stick: the row below
        host.Step();
        // Back to the centre, so that the stick does not go on steering in the next step.
        host.Input.MoveStick(PadAxis.LeftY, 0);
        host.Input.Tap(PadButton.A);
        host.Step();
        Assert.Equal(["D"], clicks);
        Assert.False(host.Runtime.Input.Pads.WentDown(PadButton.A), "the click takes the press from the game");
    }

    /// <summary>The window's first word on the pointer: where it already rests, then the script.</summary>
    sealed class PointerResting(Vector2 at, IInputSource then) : IInputSource
    {
        /// <summary>
        /// Makes the report a one-off. Repeating it would put the pointer back on its resting place
        /// at each poll and undo later moves.
        /// </summary>
        bool told;

        public void Poll(InputEvents into, double realTime)
        {
            if (!told)
            {
                into.PointerPosition = at;
                into.PointerAtRest = true;
                told = true;
            }
            // Polled after the resting report, so a scripted move in the same poll has the last
            // word.
            then.Poll(into, realTime);
        }
    }

    [Fact]
    public void One_highlight_at_a_time_a_resting_pointer_marks_nothing_and_a_moved_one_takes_the_selection()
    {
        var (host, buttons, clicks) = Grid(pointerRestsAt: Pixel(150, 420)); // over A, as the window opens
        var ui = host.Runtime.UI;
        buttons["C"].Select();
        host.Step();
        // The pointer does hover over A, but since it has not moved, A keeps its normal look and C
        // keeps the selection.
        Assert.Same(buttons["A"], ui.Hovered);
        Assert.Equal((ButtonState.Normal, ButtonState.Selected), (buttons["A"].State, buttons["C"].State));

        // B is on the upper row above D, which is why Down leads to D afterwards.
        host.Input.MoveMouse(Pixel(350, 420)); // onto B: the selection goes with it
        host.Step();
        Assert.Same(buttons["B"], ui.Selected);
        Assert.Equal((ButtonState.Normal, ButtonState.Selected), (buttons["C"].State, buttons["B"].State));
        host.TapKey(Key.Down); // the keys take over: the pointer, still on B, marks nothing
        Assert.Same(buttons["D"], ui.Selected);
        Assert.Equal((ButtonState.Normal, ButtonState.Selected), (buttons["B"].State, buttons["D"].State));
        host.TapKey(Key.Enter);
        Assert.Equal(["D"], clicks);
    }

    [Fact]
    public void An_arrow_takes_the_button_straight_ahead_over_a_nearer_one_well_above_and_the_nearer_one_only_when_alone()
    {
        var host = new HeadlessHost();
        var buttons = new Dictionary<string, Button>();
        host.Load(rt =>
        {
            var canvas = Canvas(rt);
            // From Low, Above lies 60 to the right and 120 up, about 134 away. Far lies 400 away
            // but on the same row, and must win all the same.
            foreach (var (name, x, y) in new[] { ("Low", 100f, 200f), ("Above", 160f, 320f), ("Far", 500f, 200f) })
                buttons[name] = Button(rt, name, canvas, x, y);
        });
        host.Step();
        buttons["Low"].Select();
        host.TapKey(Key.Right);
        Assert.Same(buttons["Far"], host.Runtime.UI.Selected);
        buttons["Far"].Owner.SetActive(false);
        // The selection was on Far, so it has to be put back on Low before the second arrow.
        buttons["Low"].Select();
        host.TapKey(Key.Right); // nothing straight ahead: the one aside is better than none
        Assert.Same(buttons["Above"], host.Runtime.UI.Selected);
    }

    [Fact]
    public void Shift_Tab_goes_backwards_and_starts_from_the_last_button()
    {
        var (host, buttons, _) = Grid();
        // Pressed and not released, so Shift is held for both Tabs: the first wraps to D, the last
        // button, and the second goes back to C.
        host.Input.Press(Key.LeftShift);
        host.TapKey(Key.Tab);
        Assert.Same(buttons["D"], host.Runtime.UI.Selected);
        host.TapKey(Key.Tab);
        Assert.Same(buttons["C"], host.Runtime.UI.Selected);
        Assert.Equal(ButtonState.Selected, buttons["C"].State);
    }

    /// <summary>
    /// The cases take the selection away by different routes, and after each of them A is active
    /// and interactable again. A Space that still reached it would therefore show up as a click.
    /// </summary>
    [Theory]
    [InlineData("deactivated")]
    [InlineData("made non-interactable")]
    [InlineData("pressed elsewhere")]
    public void The_selection_is_cleared_so_Space_cannot_click_a_stray_button(string how)
    {
        var (host, buttons, clicks) = Grid();
        host.TapKey(Key.Tab);
        Assert.Same(buttons["A"], host.Runtime.UI.Selected);

        switch (how)
        {
            case "deactivated":
                buttons["A"].Owner.SetActive(false);
                // The frame has to run while A is switched off. Turning it off and on again
                // between frames would not test what the interface does when it finds the selected
                // button gone.
                host.Step();
                buttons["A"].Owner.SetActive(true);
                break;
            case "made non-interactable":
                buttons["A"].Interactable = false;
                host.Step();
                buttons["A"].Interactable = true;
                break;
            default:
                // No button lies at this point, so the press selects nothing new and only clears
                // the old selection.
                host.Press(Pixel(900, 100));
                host.Release(Pixel(900, 100));
                break;
        }
        host.TapKey(Key.Space);

        Assert.Null(host.Runtime.UI.Selected);
        Assert.Empty(clicks);
        Assert.Equal(ButtonState.Normal, buttons["A"].State);
    }

    [Fact]
    public void While_a_text_input_is_focused_the_keys_go_to_it_and_not_to_the_selected_button()
    {
        var (host, buttons, clicks) = Grid();
        TextInput input = null!;
        var canvas = host.Runtime.FindByName("Canvas")!;
        input = Box(host.Runtime, "Name", canvas, 600, 300, 200, 40).Owner.AddComponent<TextInput>();
        buttons["A"].Select();
        input.Focus();

        // Type delivers characters, while Tap and TapKey deliver key presses. The text must hold
        // just the typed characters, and the Space and Tab presses must neither click A nor move
        // the selection.
        host.Input.Type("a b");
        host.Input.Tap(Key.Space);
        host.TapKey(Key.Tab);

        Assert.Equal("a b", input.Text);
        // Focusing the field leaves the button selected and only keeps the keys away from it.
        Assert.Same(buttons["A"], host.Runtime.UI.Selected);
        Assert.Empty(clicks);
    }
}
