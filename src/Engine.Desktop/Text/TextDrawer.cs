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
/// so larger text never runs over a layout made for the text's own size. Laying out comes first
/// and tells where the glyphs will fall, so the caller cuts with the scissor only a text that
/// sticks out (each scissor change breaks the batch). Reuses its line list, so it allocates
/// nothing per frame.
/// </summary>
sealed class TextDrawer(FontCache fonts, QuadBatch batch)
{
    readonly List<(int Start, int Length, float Width)> lines = new();
    string laidText = "";
    FontFace laidFace = null!;
    float laidScale, laidLineHeight, laidTop;
    int laidShown;
    Rectangle laidRect;
    Vector2 laidAlignment;

    /// <summary>Steps tried between the largest size asked for and the text's own.</summary>
    const int EnlargeSteps = 4;

    static float SizeAtStep(float pixelSize, float enlarge, int step) => pixelSize * (1 + (enlarge - 1) * step / EnlargeSteps);

    /// <summary>Every size <see cref="Layout"/> may draw a text of this size at, asked to draw it up to <paramref name="enlarge"/> times larger.</summary>
    public static IEnumerable<float> SizesTried(float pixelSize, float enlarge)
    {
        for (int step = enlarge > 1 ? EnlargeSteps : 0; step >= 0; step--) yield return SizeAtStep(pixelSize, enlarge, step);
    }

    /// <summary>The face a text of this size is drawn from (at its own size).</summary>
    public FontFace FaceFor(float pixelSize) => fonts.Get(pixelSize, bold: false);

    /// <summary>Lays out a text (see <see cref="Layout"/>) and draws it.</summary>
    public void Draw(string text, Rectangle rect, float pixelSize, bool bold, Vector2 alignment, bool wrap, Raylib_cs.Color tint, float enlarge = 1)
    {
        if (tint.A == 0 || Layout(text, rect, pixelSize, bold, alignment, wrap, enlarge).IsEmpty) return;
        DrawLaidOut(tint);
    }

    /// <summary>
    /// Breaks a text into lines and places them for <see cref="DrawLaidOut"/>; returns the box its
    /// glyphs' quads cover (empty when there is nothing to draw).
    /// </summary>
    public Rect Layout(string text, Rectangle rect, float pixelSize, bool bold, Vector2 alignment, bool wrap, float enlarge = 1)
    {
        laidShown = 0;
        if (text.Length == 0 || pixelSize <= 0) return Rect.Empty;
        float basePixels = pixelSize;
        FontFace face = null!;
        float scale = 1;
        // From the largest size down: the first that fits is drawn, the text's own size in any case.
        for (int step = enlarge > 1 ? EnlargeSteps : 0; step >= 0; step--)
        {
            pixelSize = SizeAtStep(basePixels, enlarge, step);
            face = fonts.Get(pixelSize, bold);
            scale = pixelSize / face.BaseSize;
            BreakLines(text, face, scale, wrap ? rect.Width : float.PositiveInfinity);
            if (step == 0 || Fits(rect, pixelSize)) break;
        }

        // Raylib sizes a font by its ascent-to-descent height, which is the line height the UI asks for.
        float lineHeight = pixelSize;
        laidText = text;
        laidFace = face;
        laidScale = scale;
        laidLineHeight = lineHeight;
        laidRect = rect;
        laidAlignment = alignment;
        laidShown = Math.Clamp((int)MathF.Floor(rect.Height / lineHeight + 0.01f), 1, lines.Count);
        laidTop = rect.Y + (rect.Height - laidShown * lineHeight) * alignment.Y;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        float y = laidTop;
        for (int l = 0; l < laidShown; l++, y += lineHeight)
            foreach (var (rune, pen) in new PenWalk(this, l, y))
                if (face.Covers(rune, pen, scale) is { IsEmpty: false } quad)
                {
                    x0 = MathF.Min(x0, quad.X); y0 = MathF.Min(y0, quad.Y);
                    x1 = MathF.Max(x1, quad.XMax); y1 = MathF.Max(y1, quad.YMax);
                }
        return x1 > x0 ? new Rect(x0, y0, x1 - x0, y1 - y0) : Rect.Empty;
    }

    /// <summary>Draws the text laid out last.</summary>
    public void DrawLaidOut(Raylib_cs.Color tint)
    {
        float y = laidTop;
        for (int l = 0; l < laidShown; l++, y += laidLineHeight)
            foreach (var (rune, pen) in new PenWalk(this, l, y))
                laidFace.Draw(batch, rune, pen, laidScale, tint);
    }

    /// <summary>The letters of a laid-out line with the pen's place for each.</summary>
    ref struct PenWalk(TextDrawer drawer, int line, float y)
    {
        ReadOnlySpan<char> span = drawer.laidText.AsSpan(drawer.lines[line].Start, drawer.lines[line].Length);
        Vector2 pen = new(
            MathF.Round(drawer.laidRect.X + (drawer.laidRect.Width - drawer.lines[line].Width) * drawer.laidAlignment.X),
            MathF.Round(y));
        float advance;

        public (Rune Rune, Vector2 Pen) Current { get; private set; }

        public readonly PenWalk GetEnumerator() => this;

        public bool MoveNext()
        {
            pen.X += advance;
            if (span.IsEmpty) return false;
            Rune.DecodeFromUtf16(span, out var rune, out int used);
            span = span[used..];
            advance = drawer.laidFace.Advance(rune, drawer.laidScale);
            Current = (rune, pen);
            return true;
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
