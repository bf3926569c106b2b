/*
 * Drives buttons through a HeadlessHost, which runs the scene without a window. Tests build
 * canvases and buttons inside host.Load with the helpers of UIFixture, then press, release or
 * step, and compare recorded clicks, states and sprites. Press and Release act on whatever lies
 * under a point, while ClickButton looks a button up by name and throws if a press could not reach
 * it. The last test builds a template outside the scene and checks what a copy of it is bound to.
 */
using System.Numerics;
using static BeatRider.Engine.Tests.UIFixture;

namespace BeatRider.Engine.Tests;

public class ButtonTests
{
    /// <summary>
    /// What lies over the button, or cuts it off, at the point pressed. HigherCanvasMadeFirst sets
    /// sort order against creation order, and the two panel cases differ only in RaycastTarget.
    /// </summary>
    public enum Cover { LaterSibling, HigherCanvasMadeFirst, RaycastPanel, PanelNotARaycastTarget, ClippedByScrollView }

    [Theory]
    [InlineData(Cover.LaterSibling, "Top")]
    [InlineData(Cover.HigherCanvasMadeFirst, "Top")]
    [InlineData(Cover.RaycastPanel, null)]
    [InlineData(Cover.PanelNotARaycastTarget, "Under")]
    [InlineData(Cover.ClippedByScrollView, null)]
    public void A_click_reaches_only_the_topmost_button_under_the_pointer(Cover cover, string? clicked)
    {
        var host = new HeadlessHost();
        var clicks = new List<string>();
        host.Load(rt =>
        {
            // Made before the main canvas, so creation order alone would put it underneath. Only
            // the sort order of 5 brings its button to the top.
            var overlay = cover == Cover.HigherCanvasMadeFirst ? Canvas(rt, "Overlay", sortOrder: 5) : null;
            var canvas = Canvas(rt);
            var parent = canvas;
            if (cover == Cover.ClippedByScrollView)
            {
                // The viewport ends left of the point pressed, though the button reaches it.
                parent = Box(rt, "View", canvas, 0, 0, 130, 720).Owner;
                parent.AddComponent<ScrollView>();
            }
            // Starts at (100, 100), and Top at (120, 110), so the point pressed at (150, 120) lies
            // on both.
            Button(rt, "Under", parent, 100, 100).OnClick.AddListener(() => clicks.Add("Under"));
            if (cover is Cover.LaterSibling or Cover.HigherCanvasMadeFirst)
                Button(rt, "Top", overlay ?? canvas, 120, 110).OnClick.AddListener(() => clicks.Add("Top"));
            if (cover is Cover.RaycastPanel or Cover.PanelNotARaycastTarget)
                Box(rt, "Panel", canvas, 0, 0, 1280, 720).Owner.AddComponent<UIImage>().RaycastTarget = cover == Cover.RaycastPanel;
        });

        // The view is 130 wide, so in the clipped case x = 150 falls outside it and the press
        // finds no button.
        host.Press(Pixel(150, 120));
        host.Release(Pixel(150, 120));

        // A null name means that no click at all is expected: a panel that takes the press
        // swallows it and does not pass it on.
        Assert.Equal(clicked is null ? [] : [clicked], clicks);
    }

    [Fact]
    public void A_non_interactable_button_shows_its_disabled_sprite_and_takes_no_click()
    {
        var host = new HeadlessHost();
        Sprite normal = Sprite("normal"), disabled = Sprite("disabled");
        Button button = null!;
        int clicks = 0;
        host.Load(rt =>
        {
            button = Button(rt, "Submit", Canvas(rt), 100, 100);
            button.TargetImage!.Sprite = normal;
            button.Sprites = new ButtonSprites(Disabled: disabled);
            button.OnClick.AddListener(() => clicks++);
        });

        button.Interactable = false;
        // No step has been run since the change, so the sprite must follow the property at once.
        Assert.Same(disabled, button.TargetImage!.Sprite);
        host.ClickButton("Submit");
        // Calling Click directly must respect the disabled state too, not just the path through
        // the pointer.
        button.Click();
        Assert.Equal((0, ButtonState.Disabled), (clicks, button.State));

        button.Interactable = true;
        Assert.Same(normal, button.TargetImage.Sprite);
        host.ClickButton("Submit");
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(50, 120, 150, 120)] // pressed outside, released on it
    [InlineData(150, 120, 50, 120)] // pressed on it, released outside
    public void Press_and_release_must_both_be_on_the_button(float pressX, float pressY, float releaseX, float releaseY)
    {
        var host = new HeadlessHost();
        int clicks = 0;
        host.Load(rt => Button(rt, "Play", Canvas(rt), 100, 100).OnClick.AddListener(() => clicks++));

        host.Press(Pixel(pressX, pressY));
        host.Release(Pixel(releaseX, releaseY));

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Sprites_follow_hover_and_press_and_a_sprite_set_by_code_becomes_the_normal_look()
    {
        var host = new HeadlessHost();
        Sprite muted = Sprite("muted"), unmuted = Sprite("unmuted"), hover = Sprite("hover"), pressed = Sprite("pressed");
        Button button = null!;
        host.Load(rt =>
        {
            button = Button(rt, "Mute", Canvas(rt), 100, 100);
            button.TargetImage!.Sprite = unmuted;
            button.Sprites = new ButtonSprites(Highlighted: hover, Pressed: pressed);
            // The listener changes the sprite while the pointer is still on the button, when a
            // hover or pressed sprite may be showing. The button has to remember it as its normal
            // look and not restore the old one.
            button.OnClick.AddListener(() => button.TargetImage.Sprite = muted);
        });
        var image = button.TargetImage!;

        host.Input.MoveMouse(Pixel(150, 120));
        host.Step();
        Assert.Equal((ButtonState.Highlighted, hover), (button.State, image.Sprite));
        host.Press(Pixel(150, 120));
        Assert.Equal((ButtonState.Pressed, pressed), (button.State, image.Sprite));
        host.Release(Pixel(150, 120));
        // Moving away ends the hover, and only then does the normal sprite show: muted from the
        // click, not unmuted from the start.
        host.Input.MoveMouse(Pixel(600, 600));
        host.Step();
        Assert.Equal((ButtonState.Normal, muted), (button.State, image.Sprite));
    }

    /// <summary>
    /// Each case fails for a different reason, and the message must name it, so that a failed test
    /// script explains itself.
    /// </summary>
    [Theory]
    [InlineData("Missing", "there is no button object named 'Missing'")]
    [InlineData("Hidden", "button 'Hidden' is not active")]
    [InlineData("Covered", "'Blocker' takes the press there")]
    [InlineData("Offscreen", "nothing takes the press there")]
    public void ClickButton_names_why_a_button_cannot_be_clicked(string name, string message)
    {
        var host = new HeadlessHost();
        host.Load(rt =>
        {
            var canvas = Canvas(rt);
            Button(rt, "Hidden", canvas, 0, 0).Owner.SetActive(false);
            Button(rt, "Covered", canvas, 300, 300);
            // Spans 250 to 550 on both axes, which covers the button at (300, 300), and comes
            // later among the siblings, so it lies on top.
            Box(rt, "Blocker", canvas, 250, 250, 300, 300).Owner.AddComponent<UIImage>();
            // Active and uncovered, but at x = 1500 it is outside the 1280 units of the canvas.
            Button(rt, "Offscreen", canvas, 1500, 100);
        });

        var e = Assert.Throws<InvalidOperationException>(() => host.ClickButton(name));
        Assert.Contains(message, e.Message);
    }

    sealed class Counter : Component
    {
        /// <summary>
        /// Counted per instance, which tells a call on the copy from a call on the template.
        /// </summary>
        public int Hits;
        public void Hit() => Hits++;
    }

    [Fact]
    public void A_copy_of_a_button_template_calls_its_own_copy_of_the_bound_component()
    {
        var host = new HeadlessHost();
        var template = new SceneObject("LevelButton");
        var rect = template.AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        var image = template.AddComponent<UIImage>();
        var counter = template.AddComponent<Counter>();
        var button = template.AddComponent<Button>();
        button.TargetImage = image;
        // The call is kept as a target and a method name, so a copy can be pointed at another
        // target. A lambda would go on holding the template's counter.
        button.OnClick.AddCall(counter, nameof(Counter.Hit));
        SceneObject canvas = null!;
        host.Load(rt => canvas = Canvas(rt));

        var copy = host.Runtime.Instantiate(template, Vector3.Zero, 0, canvas);
        copy.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(200, 200);
        // The template was never put into the scene, so the name can only find the copy.
        host.ClickButton("LevelButton");

        var copiedButton = copy.GetComponent<Button>()!;
        Assert.Same(copy.GetComponent<Counter>(), copiedButton.OnClick.Calls[0].Target);
        Assert.Same(copy.GetComponent<UIImage>(), copiedButton.TargetImage);
        // One hit on the copy and none on the template: the reference was moved over, not shared.
        Assert.Equal((1, 0), (copy.GetComponent<Counter>()!.Hits, counter.Hits));
    }
}
