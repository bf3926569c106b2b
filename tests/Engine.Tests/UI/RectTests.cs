/*
 * Checks how a UIRect turns anchors, pivot, size and position into a rectangle on the canvas, and
 * how the Canvas maps between its own units and window pixels. Canvas y runs up from the bottom
 * left while window y runs down from the top. Rectangles are read right after Load or after
 * WindowSize is set, with no Step between, so they must follow the current values without waiting
 * for a frame.
 */
using System.Numerics;

namespace BeatRider.Engine.Tests;

public class RectTests
{
    // Window 2560x720: scale sqrt(2 * 1), so the canvas is 1280*sqrt2 wide and 720/sqrt2 high.
    const float W = 1810.1934f, H = 509.1169f;

    /// <summary>
    /// Size is added to the span between the anchors, and the pivot point sits at the anchor plus
    /// the position. With both anchors at the top right, x is 1280 - 10 - 200 = 1070. Stretched
    /// over the canvas, a size of -40 gives 1280 - 40 = 1240, leaving 20 on either side.
    /// </summary>
    public static TheoryData<string, float[], float[]> Layouts => new()
    {
        // name, { anchorMin, anchorMax, pivot, size, position } , { rect at 1280x720 ..., rect at 2560x720 ... }
        { "centred", [.5f, .5f, .5f, .5f, .5f, .5f, 100, 50, 0, 0], [590, 335, 100, 50, W / 2 - 50, H / 2 - 25, 100, 50] },
        { "bottom left", [0, 0, 0, 0, 0, 0, 200, 100, 10, 20], [10, 20, 200, 100, 10, 20, 200, 100] },
        { "top right", [1, 1, 1, 1, 1, 1, 200, 100, -10, -10], [1070, 610, 200, 100, W - 210, H - 110, 200, 100] },
        { "stretched with margin", [0, 0, 1, 1, .5f, .5f, -40, -20, 0, 0], [20, 10, 1240, 700, 20, 10, W - 40, H - 20] },
        { "top bar", [0, 1, 1, 1, .5f, 1, 0, 80, 0, 0], [0, 640, 1280, 80, 0, H - 80, W, 80] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_size_and_position_give_the_canvas_rect_at_two_window_sizes(string name, float[] layout, float[] expected)
    {
        var host = new HeadlessHost();
        UIRect rect = null!;
        host.Load(rt =>
        {
            var canvas = UIFixture.Canvas(rt);
            rect = rt.Create(name, canvas).AddComponent<UIRect>();
            rect.AnchorMin = new Vector2(layout[0], layout[1]);
            rect.AnchorMax = new Vector2(layout[2], layout[3]);
            rect.Pivot = new Vector2(layout[4], layout[5]);
            rect.Size = new Vector2(layout[6], layout[7]);
            rect.AnchoredPosition = new Vector2(layout[8], layout[9]);
        });

        AssertRect(expected.AsSpan(0, 4), rect.CanvasRect);
        host.Runtime.UI.WindowSize = new Vector2(2560, 720);
        AssertRect(expected.AsSpan(4, 4), rect.CanvasRect);
    }

    [Fact]
    public void Scale_of_a_parent_acts_about_its_pivot_and_carries_its_children()
    {
        var host = new HeadlessHost();
        UIRect panel = null!, child = null!;
        host.Load(rt =>
        {
            var canvas = UIFixture.Canvas(rt);
            panel = rt.Create("Panel", canvas).AddComponent<UIRect>();
            // Anchors and pivot keep their centred defaults, so the unscaled panel is (440, 260,
            // 400, 200); doubling it about its centre (640, 360) gives (240, 160, 800, 400).
            panel.Size = new Vector2(400, 200);
            panel.Transform.LocalScale = new Vector3(2, 2, 1);
            child = rt.Create("Child", panel.Owner).AddComponent<UIRect>();
            child.AnchorMin = child.AnchorMax = child.Pivot = new Vector2(0, 1);
            child.Size = new Vector2(100, 50);
            child.AnchoredPosition = new Vector2(10, -10);
        });

        Assert.Equal(new Rect(240, 160, 800, 400), panel.CanvasRect);
        // The parent's scale doubles the child's offset too: left is 240 + 20 = 260, top is 560 -
        // 20 = 540, and a height of 100 puts the bottom at 440.
        Assert.Equal(new Rect(260, 440, 200, 100), child.CanvasRect);
        Assert.True(child.Contains(new Vector2(300, 500)));
        // x 250 is inside the panel but left of the child's edge at 260.
        Assert.False(child.Contains(new Vector2(250, 500)));
    }

    /// <summary>
    /// The scale is sqrt(width / 1280 * height / 720): 1920x1080 gives sqrt(1.5 * 1.5) = 1.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(2560, 720, 1.4142135f)]
    public void Canvas_scales_by_width_and_height_half_and_half_and_converts_points_with_y_flipped(float width, float height, float scale)
    {
        var host = new HeadlessHost();
        Canvas canvas = null!;
        host.Load(rt => canvas = UIFixture.Canvas(rt).GetComponent<Canvas>()!);
        host.Runtime.UI.WindowSize = new Vector2(width, height);

        Assert.Equal(scale, canvas.Scale, 4);
        Assert.Equal(width / scale, canvas.Size.X, 3);
        var canvasPoint = canvas.ScreenToCanvas(new Vector2(0, height));
        Assert.Equal(Vector2.Zero, canvasPoint);
        var back = canvas.CanvasToScreen(canvas.ScreenToCanvas(new Vector2(100, 50)));
        Assert.Equal(100, back.X, 3);
        Assert.Equal(50, back.Y, 3);
        // A rectangle's screen y is its upper edge, so 10 units standing on the canvas bottom
        // start at height - 10 * scale: at 1920x1080, 1080 - 15 = 1065.
        Assert.Equal(new Rect(0, height - 10 * scale, 20 * scale, 10 * scale), canvas.CanvasToScreen(new Rect(0, 0, 20, 10)));
    }

    /// <summary>
    /// Both values are compared to two decimals, because W and H are rounded constants. The span
    /// must hold x, y, width and height in that order.
    /// </summary>
    static void AssertRect(ReadOnlySpan<float> expected, Rect actual)
    {
        Assert.Equal(expected[0], actual.X, 2);
        Assert.Equal(expected[1], actual.Y, 2);
        Assert.Equal(expected[2], actual.Width, 2);
        Assert.Equal(expected[3], actual.Height, 2);
    }
}
