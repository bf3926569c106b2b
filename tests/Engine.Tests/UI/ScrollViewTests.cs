/*
 * Checks that a ScrollView moves its content by wheel, drag, keys and NormalizedPosition, keeps it
 * within range, and clips what leaves the viewport. Scene gives a scrolling range of 400 - 100 =
 * 300 units. The content's top edge starts level with the viewport's at y 200 and rises as it
 * scrolls, so CanvasRect.YMax - 200 is the distance scrolled. NormalizedPosition is that distance
 * divided by the range.
 */
using System.Numerics;
using static BeatRider.Engine.Tests.UIFixture;

namespace BeatRider.Engine.Tests;

public class ScrollViewTests
{
    /// <summary>A 200x100 viewport at (100, 100) over a 200x400 content pinned to its top edge.</summary>
    static (HeadlessHost Host, ScrollView View, UIRect Content) Scene()
    {
        var host = new HeadlessHost();
        ScrollView view = null!;
        UIRect content = null!;
        host.Load(rt =>
        {
            var viewport = Box(rt, "View", Canvas(rt), 100, 100, 200, 100);
            view = viewport.Owner.AddComponent<ScrollView>();
            content = rt.Create("Content", viewport.Owner).AddComponent<UIRect>();
            content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
            content.Size = new Vector2(200, 400);
            view.Content = content;
            view.WheelStep = 50;
        });
        // The pointer rests inside the viewport, where the view can receive the wheel.
        host.Input.MoveMouse(Pixel(200, 150));
        host.Step();
        return (host, view, content);
    }

    /// <summary>
    /// Replaces the input source for exactly one frame. WheelOnce reports its notches at every
    /// poll, so leaving it in place would go on scrolling.
    /// </summary>
    static void Wheel(HeadlessHost host, float notches)
    {
        host.Input.MoveMouse(Pixel(200, 150));
        host.Runtime.InputSource = new WheelOnce(host.Input, notches);
        host.Step();
        host.Runtime.InputSource = host.Input;
    }

    /// <summary>Scripted input has no wheel; this adds one wheel movement to the next frame.</summary>
    sealed class WheelOnce(ScriptedInput inner, float notches) : IInputSource
    {
        public void Poll(InputEvents into, double realTime)
        {
            // The inner source is polled first, so nothing it writes can replace the wheel delta
            // set next.
            inner.Poll(into, realTime);
            into.ScrollDelta = notches;
        }
    }

    /// <summary>
    /// Negative notches scroll down, 50 units each: -2 gives 100, a third of the range. -10 asks
    /// for 500 and stops at 300; 3 asks for less than zero and stays at 0.
    /// </summary>
    [Theory]
    [InlineData(-2f, 100f, 1f / 3)]
    [InlineData(-10f, 300f, 1f)]
    [InlineData(3f, 0f, 0f)]
    public void The_wheel_moves_the_content_within_its_range(float notches, float scrolled, float normalized)
    {
        var (host, view, content) = Scene();
        Wheel(host, notches);

        Assert.Equal(200 + scrolled, content.CanvasRect.YMax, 3);
        Assert.Equal(normalized, view.NormalizedPosition, 4);
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_and_shrinking_content_is_pulled_back()
    {
        var (host, view, content) = Scene();
        host.Press(Pixel(200, 120));
        host.Input.MoveMouse(Pixel(200, 180));
        host.Step();
        host.Release(Pixel(200, 180));
        // The pointer rose from 120 to 180, and the content follows it one to one.
        Assert.Equal(60, content.CanvasRect.YMax - 200, 3);

        view.NormalizedPosition = 1;
        Assert.Equal(300, content.CanvasRect.YMax - 200, 3);
        // The range shrinks to 150 - 100 = 50, so the old offset of 300 is out of bounds; the next
        // frame brings it back to 50, which is still the end.
        content.Size = new Vector2(200, 150);
        host.Step();
        Assert.Equal(50, content.CanvasRect.YMax - 200, 3);
        Assert.Equal(1f, view.NormalizedPosition, 4);
    }

    [Fact]
    public void Scrolling_a_button_out_of_the_viewport_hides_it_from_drawing_and_the_pointer()
    {
        var (host, view, content) = Scene();
        int clicks = 0;
        // The content's bottom is at 200 - 400 = -200, so the button spans y 140 to 200, inside
        // the viewport. Scrolled by 300 it spans 440 to 500, wholly outside.
        var button = Button(host.Runtime, "Level1", content.Owner, 0, 340, 200, 60);
        button.OnClick.AddListener(() => clicks++);
        var draws = new List<UIElementDraw>();

        host.ClickButton("Level1");
        host.Runtime.UI.CollectDrawList(draws);
        Assert.Equal(1, clicks);
        Assert.Single(draws);
        Assert.Equal(new Rect(100, 100, 200, 100), draws[0].Clip);

        view.NormalizedPosition = 1;
        // The same list is passed again and must come back empty, so collecting has to drop the
        // earlier entry.
        host.Runtime.UI.CollectDrawList(draws);
        Assert.Empty(draws);
        Assert.Throws<InvalidOperationException>(() => host.ClickButton("Level1"));
    }

    /// <summary>
    /// A key-taking view (300 to scroll, a step of 25, a page of 75) beside the selected button,
    /// with another button straight above it but off the window, where no arrow may reach.
    /// </summary>
    [Fact]
    public void A_view_in_sight_takes_the_arrows_no_button_answers_and_the_page_keys_never_one_off_the_window()
    {
        var (host, view, content) = Scene();
        view.TakesKeys = true;
        view.WheelStep = 25;
        // Two parents up from the content: first the viewport, then the canvas.
        var canvas = content.Owner.Parent!.Parent!;
        var here = Button(host.Runtime, "Here", canvas, 400, 100);
        Button(host.Runtime, "Away", canvas, 400, 900);
        host.Step();
        here.Select();
        (InputBinding Press, float Scrolled)[] steps =
        [
            (Key.Down, 25), (Key.PageDown, 100), (PadButton.RightShoulder, 175), (PadButton.Up, 150),
            (PadButton.LeftShoulder, 75), (Key.PageUp, 0), (Key.PageUp, 0), (PadButton.Down, 25),
        ];
        foreach (var (press, scrolled) in steps)
        {
            if (press.IsPad) host.Input.Tap(press.PadButton);
            else host.Input.Tap(press.Key);
            host.Step();
            Assert.Equal(200 + scrolled, content.CanvasRect.YMax, 3);
            Assert.Equal(here, host.Runtime.UI.Selected);
        }

        // Moved off the window, the view is out of reach of the keys.
        view.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(2000, 100);
        host.Step();
        // The last step left the view at 25, so there is room for PageDown to move it if the keys
        // still reached it.
        float before = view.NormalizedPosition;
        host.Input.Tap(Key.PageDown);
        host.Step();
        Assert.Equal(before, view.NormalizedPosition);
    }
}
