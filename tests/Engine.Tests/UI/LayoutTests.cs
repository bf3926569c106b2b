/*
 * Checks where a LayoutGroup puts its children, in canvas units whose y axis points up. Both tests
 * build a 200x300 group inside the Load callback, run one frame with Step and then read the
 * children's CanvasRect. The callback fills locals declared outside it, so the rects can be read
 * only after Load. One test covers direction, alignment and child sizing; the other switches a
 * child back on between two frames.
 */
using System.Numerics;
using static BeatRider.Engine.Tests.UIFixture;

namespace BeatRider.Engine.Tests;

public class LayoutTests
{
    /// <summary>
    /// With upper alignment the first child hangs from the top padding: 300 - 10 - 30 = 260, and
    /// the next is at 260 - 5 - 70 = 185. With LowerCenter the stack rests on the bottom padding,
    /// so the last child is at 25 and the first at 25 + 70 + 5 = 100. A controlled width is 200 -
    /// 10 - 10 = 180; a controlled height is 300 - 10 - 25 = 265.
    /// </summary>
    [Theory]
    // direction, alignment, control width, control height, expected rects of the two active children (x, y, w, h)
    [InlineData(LayoutDirection.Vertical, TextAlign.UpperLeft, false, false, new float[] { 10, 260, 100, 30, 10, 185, 50, 70 })]
    [InlineData(LayoutDirection.Vertical, TextAlign.UpperRight, true, false, new float[] { 10, 260, 180, 30, 10, 185, 180, 70 })]
    [InlineData(LayoutDirection.Vertical, TextAlign.LowerCenter, false, false, new float[] { 50, 100, 100, 30, 75, 25, 50, 70 })]
    [InlineData(LayoutDirection.Horizontal, TextAlign.UpperLeft, false, false, new float[] { 10, 260, 100, 30, 115, 220, 50, 70 })]
    [InlineData(LayoutDirection.Horizontal, TextAlign.MiddleLeft, false, true, new float[] { 10, 25, 100, 265, 115, 25, 50, 265 })]
    public void Active_children_are_stacked_in_order_inside_the_padding_with_spacing(
        LayoutDirection direction, TextAlign alignment, bool controlWidth, bool controlHeight, float[] expected)
    {
        var host = new HeadlessHost();
        UIRect first = null!, hidden = null!, last = null!;
        host.Load(rt =>
        {
            // A 200x300 group at the canvas origin; padding left 10, right 10, top 10, bottom 25.
            var group = Box(rt, "List", Canvas(rt), 0, 0, 200, 300);
            var layout = group.Owner.AddComponent<LayoutGroup>();
            layout.Direction = direction;
            layout.Spacing = 5;
            layout.Padding = new Padding(10, 10, 10, 25);
            layout.ChildAlignment = alignment;
            layout.ControlChildWidth = controlWidth;
            layout.ControlChildHeight = controlHeight;
            first = rt.Create("First", group.Owner).AddComponent<UIRect>();
            first.Size = new Vector2(100, 30);
            // An inactive child takes neither room nor spacing; at 500x500 it would visibly
            // displace Last if it were counted.
            hidden = rt.Create("Hidden", group.Owner).AddComponent<UIRect>();
            hidden.Size = new Vector2(500, 500);
            hidden.Owner.SetActive(false);
            last = rt.Create("Last", group.Owner).AddComponent<UIRect>();
            last.Size = new Vector2(50, 70);
            last.Pivot = new Vector2(1, 0); // the pivot must not move the child
        });
        host.Step();

        Assert.Equal(new Rect(expected[0], expected[1], expected[2], expected[3]), first.CanvasRect);
        Assert.Equal(new Rect(expected[4], expected[5], expected[6], expected[7]), last.CanvasRect);
    }

    [Fact]
    public void Vertical_stack_of_three_follows_a_child_that_comes_back()
    {
        var host = new HeadlessHost();
        var rows = new UIRect[3];
        host.Load(rt =>
        {
            var group = Box(rt, "List", Canvas(rt), 0, 0, 200, 300);
            var layout = group.Owner.AddComponent<LayoutGroup>();
            // Direction and ChildAlignment stay at their defaults, and the expected values rely on
            // these stacking downwards from the top.
            layout.Spacing = 10;
            layout.Padding = Padding.All(20);
            for (int i = 0; i < 3; i++)
            {
                rows[i] = rt.Create($"Row{i}", group.Owner).AddComponent<UIRect>();
                rows[i].Size = new Vector2(100, 40);
            }
            rows[1].Owner.SetActive(false);
        });
        host.Step();
        // 300 - 20 - 40 = 240, then 240 - 10 - 40 = 190: the inactive middle row leaves no gap.
        Assert.Equal([240f, 190f], [rows[0].CanvasRect.Y, rows[2].CanvasRect.Y]);

        // Row1 returns to its place among the siblings, not to the end, so Row2 moves down from
        // 190 to 140.
        rows[1].Owner.SetActive(true);
        host.Step();
        Assert.Equal([240f, 190f, 140f], [rows[0].CanvasRect.Y, rows[1].CanvasRect.Y, rows[2].CanvasRect.Y]);
    }
}
