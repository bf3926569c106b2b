/*
 * Checks what the user interface hands to the renderer each frame, without drawing anything.
 * Scenes are built in host.Load, and CollectDrawList then fills a list that the caller owns with
 * one entry per visible graphic, from back to front. The first test looks at order, rectangles and
 * clipping. The second replays a scroll drag and measures the memory allocated by the frames.
 */
using System.Numerics;
using static BeatRider.Engine.Tests.UIFixture;

namespace BeatRider.Engine.Tests;

public class DrawListTests
{
    [Fact]
    public void Draw_list_goes_by_canvas_sort_order_then_hierarchy_and_leaves_out_what_cannot_be_seen()
    {
        var host = new HeadlessHost();
        host.Load(rt =>
        {
            // Made first but drawn last, because its sort order is above that of the menu canvas.
            var hud = Canvas(rt, "Hud", sortOrder: 2);
            var menu = Canvas(rt, "Menu");
            Box(rt, "Score", hud, 0, 600, 300, 100).Owner.AddComponent<UIText>().Text = "0";
            var panel = Box(rt, "Panel", menu, 100, 100, 400, 400);
            panel.Owner.AddComponent<UIImage>();
            panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
            var title = Box(rt, "Title", panel.Owner, 0, 300, 400, 100).Owner.AddComponent<UIText>();
            title.Text = "Beat Rider";
            title.FontSize = 40;
            // Has no text, so it must produce no entry. The clear image and the inactive one below
            // are left out as well.
            Box(rt, "EmptyText", panel.Owner, 0, 0, 10, 10).Owner.AddComponent<UIText>();
            Box(rt, "Invisible", panel.Owner, 0, 0, 10, 10).Owner.AddComponent<UIImage>().Color = Color.Clear;
            var off = Box(rt, "Off", panel.Owner, 0, 0, 10, 10);
            off.Owner.AddComponent<UIImage>();
            off.Owner.SetActive(false);
            var thumb = Box(rt, "Thumb", menu, 600, 100, 200, 100).Owner.AddComponent<UIImage>();
            thumb.Sprite = Sprite("thumb", 4, 4);
            thumb.PreserveAspect = true;
        });
        var draws = new List<UIElementDraw>();
        host.Runtime.UI.CollectDrawList(draws);

        Assert.Equal(["Panel", "Title", "Thumb", "Score"], draws.Select(d => d.Graphic.Owner.Name));
        var title = draws[1];
        // The panel sits at (100, 100) with scale 0.5, so the title's offset of 300 becomes 150,
        // giving y = 250, and 400 by 100 becomes 200 by 50.
        Assert.Equal(new Rect(100, 250, 200, 50), title.Rect); // halved about the panel's bottom-left pivot
        Assert.Equal(20, ((UIText)title.Graphic).FontSize * title.Scale.Y);
        // A square sprite in a box of 200 by 100 shrinks to 100 by 100 and is centred, so x is 600
        // + 50.
        Assert.Equal(new Rect(650, 100, 100, 100), draws[2].Rect);
        Assert.Equal(new Rect(0, 0, 1280, 720), draws[3].Clip);
    }

    [Fact]
    public void Steady_frames_of_a_menu_allocate_nothing()
    {
        var host = new HeadlessHost();
        host.Load(rt =>
        {
            var canvas = Canvas(rt);
            var view = Box(rt, "View", canvas, 100, 100, 400, 500);
            var list = Box(rt, "List", view.Owner, 0, 0, 400, 880);
            // Hangs the list from the top edge of the view, at y = 600, which the position check
            // at the end counts from.
            list.AnchorMin = list.AnchorMax = list.Pivot = new System.Numerics.Vector2(0, 1);
            list.Owner.AddComponent<LayoutGroup>().Spacing = 4;
            view.Owner.AddComponent<ScrollView>().Content = list;
            for (int i = 0; i < 20; i++)
            {
                var b = Button(rt, $"Item{i}", list.Owner, 0, 0, 300, 40);
                Box(rt, "Label", b.Owner, 0, 0, 300, 40).Owner.AddComponent<UIText>().Text = $"Level {i}";
            }
            var slider = Box(rt, "Volume", canvas, 600, 100, 300, 20).Owner.AddComponent<Slider>();
            slider.FillRect = Box(rt, "Fill", slider.Owner, 0, 0, 0, 20);
        });
        var draws = new List<UIElementDraw>();
        host.TapKey(Key.Tab);
        host.Press(Pixel(200, 300)); // held down inside the list and moved: a scroll drag every frame
        void Frame(int i)
        {
            host.Input.MoveMouse(Pixel(200, 300 + i));
            host.Step();
            host.Runtime.UI.CollectDrawList(draws);
        }
        for (int i = 0; i < 12; i++) Frame(i); // the first frames take one-time set-up costs

        // Each run replays frames 12 to 31, so the pointer ends at the same place however many
        // runs are needed. The delegate is made before measuring starts and is not counted.
        long allocated = SteadyAllocation.Least(() => { for (int i = 12; i < 32; i++) Frame(i); });

        Assert.Equal(0, allocated);
        var list = host.Runtime.FindByName("List")!.GetComponent<UIRect>()!;
        Assert.Equal(600 + 31, list.CanvasRect.YMax, 3); // moved with the pointer since the press
        // The same list is passed in each frame, so the count also shows that its contents are
        // replaced and not added to. Row 0 has its bottom at 591, below the view's top of 600, and
        // row 12 its top at 103, above the view's bottom of 100.
        Assert.Equal(26, draws.Count); // rows 0 to 12 reach into the view (44 units a row), image and label each
    }
}
