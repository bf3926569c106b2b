using System.Numerics;
using BeatRider.Engine.Desktop;
using Raylib_cs;

namespace BeatRider.Desktop.Tests;

public sealed class FramePartTests
{
    static readonly (int X, int Y, int W, int H) Frame = (10, 20, 8, 4);
    static readonly Vector2 FrameSize = new(16, 12); // 2 by 3 window pixels a texel

    /// <summary>Where a texel of the texture lands, relative to the pivot, in a quad drawn as raylib draws it unrotated (a negative source size mirrors).</summary>
    static Vector2 TexelCorner(Rectangle source, Vector2 size, Vector2 origin, int tx, int ty)
    {
        float perX = size.X / MathF.Abs(source.Width), perY = size.Y / MathF.Abs(source.Height);
        float column = source.Width < 0 ? source.X + -source.Width - 1 - tx : tx - source.X;
        float row = source.Height < 0 ? source.Y + -source.Height - 1 - ty : ty - source.Y;
        return new Vector2(column * perX, row * perY) - origin;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Each_texel_of_a_part_lands_where_the_whole_frame_puts_it(bool flipX, bool flipY)
    {
        // The pivot a quarter in from the left and near the top, mirrored with the frame as the sprite drawer does.
        var pivot = new Vector2(flipX ? 0.75f : 0.25f, flipY ? 0.25f : 0.75f);
        var origin = new Vector2(pivot.X * FrameSize.X, (1 - pivot.Y) * FrameSize.Y);
        var whole = FramePart.Of(Frame, (0, 0, Frame.W, Frame.H), flipX, flipY, FrameSize, origin);
        var part = FramePart.Of(Frame, (5, 1, 2, 3), flipX, flipY, FrameSize, origin);

        Assert.Equal(new Vector2(4, 9), part.Size);
        for (int ty = Frame.Y + 1; ty < Frame.Y + 4; ty++)
            for (int tx = Frame.X + 5; tx < Frame.X + 7; tx++)
                Assert.Equal(TexelCorner(whole.Source, whole.Size, whole.Origin, tx, ty), TexelCorner(part.Source, part.Size, part.Origin, tx, ty));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_part_less_its_top_and_bottom_rows_keeps_the_rows_between_where_they_were(bool flipY)
    {
        var origin = new Vector2(4, 6);
        var whole = FramePart.Of(Frame, (0, 0, Frame.W, Frame.H), false, flipY, FrameSize, origin);
        // Of the frame's 4 rows (3 pixels each), the one at the window's top is hidden.
        var kept = FramePart.WithoutRows((0, 0, Frame.W, Frame.H), fromTop: 1, fromBottom: 0, flipY);
        var part = FramePart.Of(Frame, kept, false, flipY, FrameSize, origin);

        Assert.Equal(new Vector2(16, 9), part.Size);
        Assert.Equal(-whole.Origin.Y + 3, -part.Origin.Y); // starts a row lower in the window
        for (int ty = Frame.Y + kept.Y; ty < Frame.Y + kept.Y + kept.H; ty++)
            Assert.Equal(TexelCorner(whole.Source, whole.Size, whole.Origin, Frame.X, ty), TexelCorner(part.Source, part.Size, part.Origin, Frame.X, ty));
    }

    [Theory]
    [InlineData(3, 1, 2, 2, 2, 0, 4, 4)]
    [InlineData(0, 0, 8, 4, 0, 0, 8, 4)]
    [InlineData(7, 3, 1, 1, 6, 2, 2, 2)]
    public void A_smoothed_part_takes_in_one_texel_round_it_within_the_frame(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        Assert.Equal((ex, ey, ew, eh), FramePart.WithFringe((x, y, w, h), Frame));
    }

    [Theory]
    [InlineData(100, 50, false)]
    [InlineData(100.25f, 50.75f, false)]
    [InlineData(100.5f, 50, true)]     // its left and right edges on columns of centres
    [InlineData(100, 49.5f, true)]     // its top and bottom on rows of them
    [InlineData(100.496f, 50, true)]   // nearer than the rasteriser can tell
    [InlineData(100.48f, 50, false)]
    public void A_part_whose_edge_lies_on_pixel_centres_is_told(float left, float top, bool onCentre)
    {
        // The frame drawn at 2 pixels a texel from its top-left (no origin), the part 5 texels in: its edges at left + 10 and left + 14.
        var frameSize = new Vector2(Frame.W * 2, Frame.H * 3);
        (int, int, int, int)[] parts = [(5, 1, 2, 3)];

        Assert.Equal(onCentre, FramePart.AnyEdgeOnPixelCentre(Frame, parts, false, false, frameSize, Vector2.Zero, new Vector2(left, top)));
    }
}
