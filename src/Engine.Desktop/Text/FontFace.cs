using System.Numerics;
using System.Text;
using Raylib_cs;

namespace BeatRider.Engine.Desktop;

/// <summary>
/// One font loaded at one pixel size, with its glyphs copied into managed tables so that
/// measuring and drawing text needs no native look-ups and no allocations.
/// </summary>
sealed class FontFace : IDisposable
{
    readonly Font font;
    readonly bool owned;
    readonly Dictionary<int, int> glyphOf = new();
    readonly float[] advances;
    readonly Rectangle[] sources;
    readonly Vector2[] offsets;
    readonly int fallbackGlyph;

    public unsafe FontFace(Font font, bool owned)
    {
        this.font = font;
        this.owned = owned;
        int count = font.GlyphCount;
        advances = new float[count];
        sources = new Rectangle[count];
        offsets = new Vector2[count];
        float pad = font.GlyphPadding;
        for (int i = 0; i < count; i++)
        {
            var glyph = font.Glyphs[i];
            var rec = font.Recs[i];
            glyphOf.TryAdd(glyph.Value, i);
            advances[i] = glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width;
            sources[i] = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
            offsets[i] = new Vector2(glyph.OffsetX - pad, glyph.OffsetY - pad);
        }
        fallbackGlyph = glyphOf.TryGetValue('?', out int q) ? q : 0;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
    }

    /// <summary>The pixel size the glyphs were rendered at.</summary>
    public int BaseSize => font.BaseSize;

    /// <summary>How far the pen moves after the glyph; control characters ('\r') take no room.</summary>
    public float Advance(Rune rune, float scale) => Rune.IsControl(rune) ? 0 : advances[GlyphIndex(rune)] * scale;

    /// <summary>Draws one glyph with the top left of its line at <paramref name="lineTopLeft"/>.</summary>
    public void Draw(Rune rune, Vector2 lineTopLeft, float scale, Raylib_cs.Color tint)
    {
        if (Rune.IsWhiteSpace(rune) || Rune.IsControl(rune)) return;
        int i = GlyphIndex(rune);
        var source = sources[i];
        var at = lineTopLeft + offsets[i] * scale;
        Raylib.DrawTexturePro(font.Texture, source, new Rectangle(at.X, at.Y, source.Width * scale, source.Height * scale), Vector2.Zero, 0, tint);
    }

    int GlyphIndex(Rune rune) => glyphOf.TryGetValue(rune.Value, out int i) ? i : fallbackGlyph;

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(font);
    }
}
