using System.Numerics;

namespace BeatRider.Engine;

/// <summary>
/// Places frames on shelves in one texture, tallest first, with a transparent pixel between
/// neighbours so that filtering or rounding at a frame's edge never picks up the next one.
/// </summary>
internal static class SheetPacker
{
    public const int MaxSide = 4096;
    const int Gap = 1;

    /// <summary>The texture size and each frame's top-left corner, or null if they do not fit in <see cref="MaxSide"/>.</summary>
    public static (int Width, int Height, (int X, int Y)[] Corners)? Pack(IReadOnlyList<ArtFrame> frames)
    {
        long area = 0;
        int widest = 0;
        foreach (var f in frames)
        {
            area += (long)(f.Width + Gap) * (f.Height + Gap);
            widest = Math.Max(widest, f.Width);
        }
        long side = Math.Max(widest, (long)Math.Ceiling(Math.Sqrt(area)));
        if (side > MaxSide) return null;
        int width = (int)BitOperations.RoundUpToPowerOf2((uint)side);

        var order = Enumerable.Range(0, frames.Count).OrderByDescending(i => frames[i].Height).ToArray();
        var corners = new (int X, int Y)[frames.Count];
        int x = 0, y = 0, shelfHeight = 0;
        foreach (int i in order)
        {
            var f = frames[i];
            if (x > 0 && x + f.Width > width)
            {
                y += shelfHeight + Gap;
                x = 0;
                shelfHeight = 0;
            }
            corners[i] = (x, y);
            x += f.Width + Gap;
            shelfHeight = Math.Max(shelfHeight, f.Height);
        }
        int height = y + shelfHeight;
        return height > MaxSide ? null : (width, height, corners);
    }
}
