/*
 * Checks that VisibleParts.Of covers the pixels with non-zero alpha in a texture region with
 * rectangles, and that Bounds gives the one rectangle around them. Atlas paints chosen pixels into
 * an otherwise see-through texture; the tests compare the parts with expected ones, or count how
 * often each pixel is covered. The last test goes through Sprite, whose parts must follow a change
 * to its texture.
 */
namespace BeatRider.Engine.Tests;

public sealed class VisiblePartsTests
{
    /// <summary>A 40x40 region at (8, 4) of a 56x48 texture, see-through but for the pixels given; one more sits outside the region.</summary>
    static Texture Atlas(params (int X, int Y, byte Alpha)[] inRegion)
    {
        // A new byte array is all zeros, so each pixel starts with alpha 0.
        var texture = new Texture(56, 48, new byte[56 * 48 * 4]);
        Set(texture, 2, 2, 255); // another frame's pixel: not the region's
        foreach (var (x, y, alpha) in inRegion) Set(texture, Region.X + x, Region.Y + y, alpha);
        return texture;
    }

    /// <summary>
    /// The region starts away from the texture's corner, so results given in texture coordinates
    /// instead of region coordinates would be off by (8, 4).
    /// </summary>
    static readonly (int X, int Y, int W, int H) Region = (8, 4, 40, 40);

    /// <summary>
    /// Pixels take four bytes with alpha last, in rows without padding: (2, 2) in a texture 56 wide
    /// is byte (2 * 56 + 2) * 4 + 3 = 459.
    /// </summary>
    static void Set(Texture texture, int x, int y, byte alpha) => texture.Pixels[(y * texture.Width + x) * 4 + 3] = alpha;

    /// <summary>
    /// Expected parts are x, y, width and height from the region's corner. Pixels (1, 2) and (6, 9)
    /// give width 6 - 1 + 1 = 6 and height 9 - 2 + 1 = 8.
    /// </summary>
    public static TheoryData<string, (int, int, byte)[], (int, int, int, int)[]> Regions => new()
    {
        { "wholly see-through: nothing to draw", [], [] },
        { "one faint pixel is still drawn", [(5, 3, 1)], [(5, 3, 1, 1)] },
        { "two pixels in one cell: their bounds", [(1, 2, 255), (6, 9, 255)], [(1, 2, 6, 8)] },
        { "pixels cells apart stay apart", [(0, 0, 255), (39, 39, 255)], [(0, 0, 1, 1), (39, 39, 1, 1)] },
        { "a row across cells is one part", [.. Enumerable.Range(10, 25).Select(x => (x, 20, (byte)255))], [(10, 20, 25, 1)] },
        { "a column down cells is one part", [.. Enumerable.Range(3, 30).Select(y => (7, y, (byte)255))], [(7, 3, 1, 30)] },
    };

    [Theory, MemberData(nameof(Regions))]
    public void The_parts_are_the_visible_pixels_of_the_region_only(string why, (int, int, byte)[] pixels, (int, int, int, int)[] expected)
    {
        var texture = Atlas(pixels);

        // The comparison includes the order of the parts, not just their content.
        Assert.True(expected.SequenceEqual(VisibleParts.Of(texture, Region)), why);
    }

    [Fact]
    public void A_solid_region_is_one_part()
    {
        var texture = Texture.Solid(40, 24, Color.White);

        Assert.Equal([(0, 0, 40, 24)], VisibleParts.Of(texture, (0, 0, 40, 24)));
        Assert.Equal((0, 0, 40, 24), VisibleParts.Bounds(VisibleParts.Of(texture, (0, 0, 40, 24))));
    }

    [Theory]
    [InlineData(1, 0.02)]
    [InlineData(2, 0.3)]
    [InlineData(3, 0.9)]
    public void The_parts_hold_every_visible_pixel_once_and_their_bounds_are_the_pixels_bounds(int seed, double share)
    {
        var random = new Random(seed);
        var pixels = new List<(int, int, byte)>();
        // The left 20 columns are filled at the given share and the rest at a tenth of it, so one
        // region mixes dense and sparse areas. Alpha is drawn from 1 to 255, which keeps each
        // listed pixel visible.
        for (int y = 0; y < Region.H; y++)
            for (int x = 0; x < Region.W; x++)
                if (random.NextDouble() < share * (x < 20 ? 1 : 0.1)) pixels.Add((x, y, (byte)random.Next(1, 256)));
        var texture = Atlas([.. pixels]);

        var parts = VisibleParts.Of(texture, Region);
        var bounds = VisibleParts.Bounds(parts)!.Value;

        int left = pixels.Min(p => p.Item1), top = pixels.Min(p => p.Item2);
        Assert.Equal((left, top, pixels.Max(p => p.Item1) - left + 1, pixels.Max(p => p.Item2) - top + 1), bounds);
        // Sized to the region, so a part reaching past its edge fails the test with an index
        // error.
        var covered = new int[Region.W, Region.H];
        foreach (var (px, py, pw, ph) in parts)
        {
            for (int y = py; y < py + ph; y++)
                for (int x = px; x < px + pw; x++) covered[x, y]++;
        }
        Assert.All(pixels, p => Assert.Equal(1, covered[p.Item1, p.Item2]));
        // A part may cover see-through pixels, but no two parts may overlap, even there.
        Assert.DoesNotContain(covered.Cast<int>(), n => n > 1);
    }

    [Fact]
    public void A_sprite_finds_its_parts_again_after_its_texture_changes()
    {
        var texture = Atlas((5, 5, 255));
        var sprite = new Sprite(texture, rect: Region);
        // Reading the parts before the change gives the sprite the chance to keep an old answer,
        // which the later asserts would reveal.
        Assert.Equal([(5, 5, 1, 1)], sprite.VisibleParts.ToArray());

        Set(texture, Region.X + 5, Region.Y + 5, 0);
        Set(texture, Region.X + 30, Region.Y + 31, 128);
        texture.MarkChanged();

        Assert.Equal([(30, 31, 1, 1)], sprite.VisibleParts.ToArray());
        Assert.Equal((30, 31, 1, 1), sprite.VisibleBounds);
    }
}
