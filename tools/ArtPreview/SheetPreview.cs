/*
 * Works in two passes, because the canvas size is known only once each frame has a place. The
 * first pass fills rows from left to right and tracks the widest row; the second paints the
 * backdrop, then a checkerboard and the frame at each place.
 */
using BeatRider.Engine;

namespace BeatRider.Tools.ArtPreview;

/// <summary>Lays a sheet's frames out in file order, each on a checkerboard so transparency shows.</summary>
static class SheetPreview
{
    const int Gap = 4, MaxRowWidth = 260;
    static readonly Color Backdrop = Color.FromHex("#08060f");
    static readonly Color CheckA = Color.FromHex("#1b1533"), CheckB = Color.FromHex("#231b40");

    public static Canvas Render(SpriteSheet sheet)
    {
        var places = new List<(Sprite Frame, int X, int Y)>();
        int x = Gap, y = Gap, rowHeight = 0, width = 0;
        foreach (var frame in sheet.Frames)
        {
            var (_, _, w, h) = frame.Rect;
            // The x > Gap test keeps a frame wider than the limit from wrapping off an empty row,
            // so the canvas may exceed MaxRowWidth.
            if (x > Gap && x + w > MaxRowWidth)
            {
                x = Gap;
                y += rowHeight + Gap;
                rowHeight = 0;
            }
            places.Add((frame, x, y));
            x += w + Gap;
            rowHeight = Math.Max(rowHeight, h);
            // Here x already includes the gap after the frame, which becomes the right margin.
            width = Math.Max(width, x);
        }
        var canvas = new Canvas(width, y + rowHeight + Gap);
        canvas.Fill(0, 0, canvas.Width, canvas.Height, Backdrop);
        foreach (var (frame, fx, fy) in places)
        {
            for (int cy = 0; cy < frame.Rect.H; cy += 4)
                for (int cx = 0; cx < frame.Rect.W; cx += 4)
                    canvas.Fill(fx + cx, fy + cy, Math.Min(4, frame.Rect.W - cx), Math.Min(4, frame.Rect.H - cy), (cx + cy) / 4 % 2 == 0 ? CheckA : CheckB);
            canvas.Draw(frame, fx, fy);
        }
        return canvas;
    }
}
