using System.Numerics;
using System.Text;
using Raylib_cs;

namespace BeatRider.Engine.Desktop;

/// <summary>
/// Draws a string inside a rectangle: wrapped at spaces (or inside a word longer than the
/// rectangle is wide), lines broken at '\n', placed by horizontal and vertical alignment
/// (0 = left/top, 0.5 = centre, 1 = right/bottom). Lines that do not fit under one another are
/// left out from the end (one line always shows), so a long text never runs over what lies below
/// its rectangle; the caller's scissor cuts what still sticks out sideways. Asked to draw larger
/// (<c>enlarge</c> above 1), it takes the largest size up to that which still fits the rectangle,
/// so larger text never runs over a layout made for the text's own size. Reuses its line list,
/// so it allocates nothing per frame.
/// </summary>
sealed class TextDrawer(FontCache fonts, QuadBatch batch)
{
    readonly List<(int Start, int Length, float Width)> lines = new();

    /// <summary>Steps tried between the largest size asked for and the text's own.</summary>
    const int EnlargeSteps = 4;

    public void Draw(string text, Rectangle rect, float pixelSize, bool bold, Vector2 alignment, bool wrap, Raylib_cs.Color tint, float enlarge = 1)
    {
        if (text.Length == 0 || pixelSize <= 0 || tint.A == 0) return;
        float basePixels = pixelSize;
        FontFace face = null!;
        float scale = 1;
        // From the largest size down: the first that fits is drawn, the text's own size in any case.
        for (int step = enlarge > 1 ? EnlargeSteps : 0; step >= 0; step--)
        {
            pixelSize = basePixels * (1 + (enlarge - 1) * step / EnlargeSteps);
            face = fonts.Get(pixelSize, bold);
            scale = pixelSize / face.BaseSize;
            BreakLines(text, face, scale, wrap ? rect.Width : float.PositiveInfinity);
            if (step == 0 || Fits(rect, pixelSize)) break;
        }

        // Raylib sizes a font by its ascent-to-descent height, which is the line height the UI asks for.
        float lineHeight = pixelSize;
        int shown = Math.Clamp((int)MathF.Floor(rect.Height / lineHeight + 0.01f), 1, lines.Count);
        float y = rect.Y + (rect.Height - shown * lineHeight) * alignment.Y;
        for (int l = 0; l < shown; l++)
        {
            var (start, length, width) = lines[l];
            float x = rect.X + (rect.Width - width) * alignment.X;
            var pen = new Vector2(MathF.Round(x), MathF.Round(y));
            var span = text.AsSpan(start, length);
            while (!span.IsEmpty)
            {
                Rune.DecodeFromUtf16(span, out var rune, out int used);
                face.Draw(batch, rune, pen, scale, tint);
                pen.X += face.Advance(rune, scale);
                span = span[used..];
            }
            y += lineHeight;
        }
    }

    bool Fits(Rectangle rect, float lineHeight)
    {
        if (lines.Count * lineHeight > rect.Height + 0.5f) return false;
        foreach (var (_, _, width) in lines)
            if (width > rect.Width + 0.5f) return false;
        return true;
    }

    void BreakLines(string text, FontFace face, float scale, float maxWidth)
    {
        lines.Clear();
        int start = 0;
        while (true)
        {
            int i = start, lastSpace = -1, next = -1, end = text.Length;
            float width = 0, widthBeforeSpace = 0, endWidth = 0;
            while (i < text.Length)
            {
                Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int used);
                if (rune.Value == '\n') { end = i; endWidth = width; next = i + 1; break; }
                float advance = face.Advance(rune, scale);
                if (width + advance > maxWidth && i > start)
                {
                    if (rune.Value == ' ') { end = i; endWidth = width; next = i + 1; }
                    else if (lastSpace >= start) { end = lastSpace; endWidth = widthBeforeSpace; next = lastSpace + 1; }
                    else { end = i; endWidth = width; next = i; }
                    break;
                }
                if (rune.Value == ' ') { lastSpace = i; widthBeforeSpace = width; }
                width += advance;
                i += used;
            }
            if (next < 0) endWidth = width;
            lines.Add((start, end - start, endWidth));
            if (next < 0) return;
            start = next;
        }
    }
}
