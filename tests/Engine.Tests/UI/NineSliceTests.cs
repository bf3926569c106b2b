using System.Numerics;
using static BeatRider.Engine.Tests.UIFixture;

namespace BeatRider.Engine.Tests;

public class NineSliceTests
{
    static readonly SliceBorder Frame = new(Left: 2, Right: 1, Top: 1, Bottom: 2);

    /// <summary>The draw list's entry for an 8x6 frame that sits at (16, 8) of its sheet, pinned at (10, 20) of the canvas.</summary>
    static UIElementDraw Drawn(SliceBorder border, float width, float height, float scale = 1)
    {
        var host = new HeadlessHost();
        host.Load(rt =>
        {
            var box = Box(rt, "Panel", Canvas(rt), 10, 20, width, height);
            box.Transform.LocalScale = new Vector3(scale, scale, 1);
            var image = box.Owner.AddComponent<UIImage>();
            image.Sprite = new Sprite(Texture.Solid(32, 16, Color.White), "frame", rect: (16, 8, 8, 6));
            image.SliceBorder = border;
        });
        var draws = new List<UIElementDraw>();
        host.Runtime.UI.CollectDrawList(draws);
        return Assert.Single(draws);
    }

    static SlicePiece[] Cut(UIElementDraw draw)
    {
        var pieces = new SlicePiece[NineSlice.MaxPieces];
        int count = NineSlice.Cut((UIImage)draw.Graphic, draw.Rect, draw.Scale, pieces);
        return pieces[..count];
    }

    [Fact]
    public void Corners_keep_four_canvas_units_a_pixel_while_edges_and_middle_stretch_without_allocating()
    {
        var draw = Drawn(Frame, 100, 40);

        var pieces = Cut(draw);

        Assert.Equal(9, pieces.Length);
        // Rows of the texture go down, the canvas goes up: the first piece is the top-left corner.
        Assert.Equal(new SlicePiece(new Rect(16, 8, 2, 1), new Rect(10, 56, 8, 4)), pieces[0]);
        Assert.Equal(new SlicePiece(new Rect(18, 9, 5, 3), new Rect(18, 28, 88, 28)), pieces[4]);
        Assert.Equal(new SlicePiece(new Rect(23, 12, 1, 2), new Rect(106, 20, 4, 8)), pieces[8]);

        var into = new SlicePiece[NineSlice.MaxPieces];
        var image = (UIImage)draw.Graphic;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) NineSlice.Cut(image, draw.Rect, draw.Scale, into);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(false, 100, 40, 1, 1, 100, 40)] // no border: the whole sprite over the whole rectangle
    [InlineData(true, 100, 40, 0.5f, 9, 4, 2)] // the object's scale shrinks the borders with it
    [InlineData(true, 6, 40, 1, 6, 4, 4)] // too narrow for 12 units of sides: they share the width, the top keeps its height
    [InlineData(true, 100, 8, 1, 6, 8, 8 / 3f)] // too low for 12 units of top and bottom
    public void Pieces_cover_the_rectangle_exactly(bool sliced, float width, float height, float scale, int count, float firstWidth, float firstHeight)
    {
        var draw = Drawn(sliced ? Frame : default, width, height, scale);

        var pieces = Cut(draw);

        Assert.Equal(count, pieces.Length);
        Assert.Equal(firstWidth, pieces[0].Target.Width, 3);
        Assert.Equal(firstHeight, pieces[0].Target.Height, 3);
        Assert.Equal(width * height * scale * scale, pieces.Sum(p => p.Target.Width * p.Target.Height), 2);
        Assert.All(pieces, p => Assert.Equal(p.Target, p.Target.Intersect(draw.Rect)));
    }
}
