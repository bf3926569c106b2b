/*
 * Checks how OpaqueBands joins boxes of the same rows into bands across the window, and how many
 * rows of a sprite drawn earlier a band hides. Road adds the boxes, calls Find once they are all
 * in, and returns the object that both tests question.
 */
using BeatRider.Engine.Desktop;

namespace BeatRider.Desktop.Tests;

public sealed class OpaqueBandsTests
{
    const float Width = 1280;

    /// <summary>Tiles 160 wide from <paramref name="start"/>, rows 300 to 620, the first at index 10 in drawing order; <paramref name="gapAt"/> moves the tiles from that one on right by <paramref name="gap"/>.</summary>
    static OpaqueBands Road(float start = -40, int tiles = 10, int gapAt = -1, float gap = 0)
    {
        var bands = new OpaqueBands();
        for (int k = 0; k < tiles; k++)
        {
            // From -40, ten tiles reach 1560, past the window's 1280, while eight end at 1240.
            float left = start + k * 160 + (gapAt >= 0 && k >= gapAt ? gap : 0);
            bands.Add(10 + k, left, 300, left + 160, 620);
        }
        bands.Add(3, 0, 100, Width, 200); // another row's box, drawn early
        bands.Find(Width);
        return bands;
    }

    /// <summary>
    /// Pixel centres lie at halves. A gap of 1 from 600 to 601 leaves 600.5 uncovered, while one
    /// from 599.8 to 600.2 holds no centre, so the band survives.
    /// </summary>
    public static TheoryData<string, float, int, int, float, int> Roads => new()
    {
        { "tiles edge to edge across the window", -40, 10, -1, 0, 1 },
        { "a gap a pixel centre shows through", -40, 10, 4, 1, 0 },
        { "a gap between two pixel centres", -40.2f, 10, 4, 0.4f, 1 },
        { "tiles that stop short of the right edge", -40, 8, -1, 0, 0 },
        { "tiles that start right of the left edge", 1, 10, -1, 0, 0 },
    };

    [Theory, MemberData(nameof(Roads))]
    public void Only_boxes_of_the_same_rows_that_leave_no_pixel_centre_across_the_window_make_a_band(string why, float start, int tiles, int gapAt, float gap, int roads)
    {
        var bands = Road(start, tiles, gapAt, gap);
        // Only bands at 300 are counted, because the box at 100 spans the window alone and makes
        // its own band.
        Assert.True(roads == bands.Bands.Count(b => b.Top == 300), why);
        Assert.Contains(bands.Bands, b => b.Top == 100 && b.From == 3);
    }

    /// <summary>
    /// The band covers 300 to 620. A sprite at 205 has its eleventh row at 305, so its last 10 rows
    /// are hidden; at 195 that row runs from 295 to 305 and is kept, leaving 9. A sprite wholly
    /// inside counts its 20 rows from the top.
    /// </summary>
    public static TheoryData<string, int, float, int, int> Sprites => new()
    {
        { "drawn before the road, its lower rows inside it", 5, 205, 0, 10 },
        { "drawn before, wholly inside", 5, 310, 20, 0 },
        { "drawn before, its upper rows inside", 5, 495, 12, 0 },
        { "drawn before, a row only partly inside is kept", 5, 195, 0, 9 },
        { "drawn before, a row on the band's very edge is kept (a centre there may go either way)", 5, 200, 0, 9 },
        { "drawn after the first tile: not hidden", 10, 310, 0, 0 },
    };

    [Theory, MemberData(nameof(Sprites))]
    public void A_sprite_drawn_before_a_band_hides_its_whole_rows_inside_it(string why, int index, float top, int fromTop, int fromBottom)
    {
        // 20 rows of 10 pixels.
        Assert.True((fromTop, fromBottom) == Road().HiddenRows(index, top, 10, 20), why);
    }
}
