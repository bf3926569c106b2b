namespace BeatRider.Engine;

/// <summary>
/// The parts of a texture's region that hold pixels not wholly see-through, as a few rectangles
/// that do not overlap. Drawing only these gives the same picture as drawing the whole region
/// (a see-through pixel blends to what is under it), with fewer pixels to blend: a software
/// renderer pays for every pixel a quad covers, drawn or not.
/// </summary>
public static class VisibleParts
{
    /// <summary>
    /// Cells of this many texels a side are trimmed one by one, then joined where they meet edge
    /// to edge: small enough to cut out the sky between stars and roofs, large enough to keep a
    /// picture to a few quads.
    /// </summary>
    public const int Cell = 16;

    /// <summary>The region's visible parts, relative to its top-left corner; none for a region wholly see-through.</summary>
    public static (int X, int Y, int W, int H)[] Of(Texture texture, (int X, int Y, int W, int H) region, int cell = Cell)
    {
        var cells = new List<(int X, int Y, int W, int H)>();
        for (int cy = 0; cy < region.H; cy += cell)
        {
            int rowStart = cells.Count;
            for (int cx = 0; cx < region.W; cx += cell)
            {
                var square = (cx, cy, Math.Min(cell, region.W - cx), Math.Min(cell, region.H - cy));
                if (Bounds(texture, region, square) is not { } part) continue;
                // A part that runs on from the one on its left, over the same rows, joins it.
                if (cells.Count > rowStart && cells[^1] is var left && left.X + left.W == part.X && left.Y == part.Y && left.H == part.H)
                    cells[^1] = (left.X, left.Y, left.W + part.W, left.H);
                else cells.Add(part);
            }
        }
        return JoinDownwards(cells).ToArray();
    }

    /// <summary>
    /// The smallest rectangle holding every visible pixel, from the region's parts (<see cref="Of"/>):
    /// each part is trimmed to its pixels, so their union is exact. Null when there are none.
    /// </summary>
    public static (int X, int Y, int W, int H)? Bounds(ReadOnlySpan<(int X, int Y, int W, int H)> parts)
    {
        if (parts.IsEmpty) return null;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        foreach (var (x, y, w, h) in parts)
        {
            x0 = Math.Min(x0, x);
            y0 = Math.Min(y0, y);
            x1 = Math.Max(x1, x + w);
            y1 = Math.Max(y1, y + h);
        }
        return (x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Whether every pixel of the region is wholly opaque.</summary>
    public static bool Opaque(Texture texture, (int X, int Y, int W, int H) region)
    {
        for (int y = region.Y; y < region.Y + region.H; y++)
            for (int x = region.X; x < region.X + region.W; x++)
                if (texture.Pixels[(y * texture.Width + x) * 4 + 3] != 255) return false;
        return true;
    }

    static (int X, int Y, int W, int H)? Bounds(Texture texture, (int X, int Y, int W, int H) region, (int X, int Y, int W, int H) within)
    {
        var pixels = texture.Pixels;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = within.Y; y < within.Y + within.H; y++)
        {
            int row = (region.Y + y) * texture.Width + region.X;
            for (int x = within.X; x < within.X + within.W; x++)
            {
                if (pixels[(row + x) * 4 + 3] == 0) continue;
                x0 = Math.Min(x0, x);
                x1 = Math.Max(x1, x);
                y0 = Math.Min(y0, y);
                y1 = Math.Max(y1, y);
            }
        }
        return x1 < 0 ? null : (x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    /// <summary>Parts of the same columns that meet top to bottom become one (a solid picture ends as one quad).</summary>
    static List<(int X, int Y, int W, int H)> JoinDownwards(List<(int X, int Y, int W, int H)> parts)
    {
        var joined = new List<(int X, int Y, int W, int H)>(parts.Count);
        foreach (var part in parts)
        {
            int above = joined.FindIndex(p => p.X == part.X && p.W == part.W && p.Y + p.H == part.Y);
            if (above >= 0) joined[above] = (part.X, joined[above].Y, part.W, joined[above].H + part.H);
            else joined.Add(part);
        }
        return joined;
    }
}
