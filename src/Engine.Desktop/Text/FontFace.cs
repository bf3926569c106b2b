using System.Numerics;
using System.Text;
using Raylib_cs;

namespace BeatRider.Engine.Desktop;

/// <summary>
/// One font at one pixel size. Glyphs are rasterised from the font file the first time a text
/// uses them and packed into atlas pages, so every letter the file holds can be drawn (Greek,
/// Cyrillic, accented capitals…) without loading a fixed range up front. Their measures are kept
/// in managed tables, so measuring and drawing known glyphs needs no native look-ups and no allocations.
/// A letter the font lacks is drawn as '?'.
/// </summary>
sealed unsafe class FontFace : IDisposable
{
    const int Pad = 1; // clear pixels around each glyph, so filtering never picks up a neighbour

    readonly record struct Glyph(float Advance, Rectangle Source, Vector2 Offset, int Page);

    readonly byte[]? fontData;
    readonly Dictionary<int, int> glyphOf = new();
    readonly List<Glyph> glyphs = new();
    readonly List<Texture2D> pages = new();
    readonly int pageSide;
    readonly (int Advance, int Width, int Height, int Hash) missingLook;
    int shelfX, shelfY, shelfHeight;
    int questionMark;

    FontFace(byte[] fontData, int size)
    {
        this.fontData = fontData;
        BaseSize = size;
        pageSide = PageSideFor(size);
        missingLook = LookOf(0x10FFFF); // a noncharacter: what the font gives for a letter it lacks
        Add('A');
        questionMark = Add('?');
    }

    FontFace(Font font)
    {
        BaseSize = font.BaseSize;
        pages.Add(font.Texture);
        float pad = font.GlyphPadding;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            var rec = font.Recs[i];
            glyphOf.TryAdd(info.Value, glyphs.Count);
            glyphs.Add(new Glyph(info.AdvanceX != 0 ? info.AdvanceX : rec.Width,
                new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad),
                new Vector2(info.OffsetX - pad, info.OffsetY - pad), 0));
        }
        questionMark = glyphOf.TryGetValue('?', out int q) ? q : 0;
    }

    /// <summary>
    /// Pages about large enough for the printable ASCII letters at this size, so a face holds
    /// what most screens show in one page; a face that meets more letters opens another.
    /// </summary>
    static int PageSideFor(int size) => (int)Math.Clamp(System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(size * 9)), 256, 1024);

    /// <summary>The face of a font file at a pixel size; null when the file is no font raylib can read.</summary>
    public static FontFace? TryLoad(byte[] fontData, int size)
    {
        var face = new FontFace(fontData, size);
        if (face.glyphs.Count > 0) return face;
        face.Dispose();
        return null;
    }

    /// <summary>Raylib's own small font: a fixed set of glyphs, for when the game's font files are missing.</summary>
    public static FontFace BuiltIn() => new(Raylib.GetFontDefault());

    /// <summary>The pixel size the glyphs were rendered at.</summary>
    public int BaseSize { get; }

    /// <summary>How far the pen moves after the glyph; control characters ('\r') take no room.</summary>
    public float Advance(Rune rune, float scale) => Rune.IsControl(rune) ? 0 : glyphs[GlyphIndex(rune)].Advance * scale;

    /// <summary>Draws one glyph with the top left of its line at <paramref name="lineTopLeft"/>.</summary>
    public void Draw(QuadBatch batch, Rune rune, Vector2 lineTopLeft, float scale, Raylib_cs.Color tint)
    {
        if (Rune.IsWhiteSpace(rune) || Rune.IsControl(rune)) return;
        var glyph = glyphs[GlyphIndex(rune)];
        if (glyph.Source.Width <= 0) return;
        var source = glyph.Source;
        var at = lineTopLeft + glyph.Offset * scale;
        batch.Quad(pages[glyph.Page], source, new Rectangle(at.X, at.Y, source.Width * scale, source.Height * scale), Vector2.Zero, 0, tint);
    }

    /// <summary>The window box the glyph's quad covers when drawn as <see cref="Draw"/> would; empty for none.</summary>
    public Rect Covers(Rune rune, Vector2 lineTopLeft, float scale)
    {
        if (Rune.IsWhiteSpace(rune) || Rune.IsControl(rune)) return Rect.Empty;
        var glyph = glyphs[GlyphIndex(rune)];
        if (glyph.Source.Width <= 0) return Rect.Empty;
        var at = lineTopLeft + glyph.Offset * scale;
        return new Rect(at.X, at.Y, glyph.Source.Width * scale, glyph.Source.Height * scale);
    }

    /// <summary>Whether the letter is rasterised already (or known to be missing from the font).</summary>
    public bool Holds(Rune rune) => glyphOf.ContainsKey(rune.Value);

    /// <summary>Rasterises the letter now if it is not yet in the atlas, so that no later draw has to.</summary>
    public void Prepare(Rune rune)
    {
        if (!Rune.IsControl(rune)) GlyphIndex(rune);
    }

    int GlyphIndex(Rune rune)
    {
        if (glyphOf.TryGetValue(rune.Value, out int i)) return i;
        if (fontData is null) return questionMark;
        return Add(rune.Value);
    }

    /// <summary>Rasterises a codepoint into the atlas; a letter the font lacks is remembered as '?'.</summary>
    int Add(int codepoint)
    {
        var info = Rasterise(codepoint);
        try
        {
            if (info is null || (codepoint != 0x10FFFF && Look(info[0]) == missingLook))
                return glyphOf[codepoint] = questionMark;
            var image = info[0].Image;
            var source = Place(image);
            int index = glyphs.Count;
            glyphs.Add(new Glyph(info[0].AdvanceX != 0 ? info[0].AdvanceX : image.Width, source,
                new Vector2(info[0].OffsetX - Pad, info[0].OffsetY - Pad), pages.Count - 1));
            glyphOf[codepoint] = index;
            return index;
        }
        finally
        {
            if (info is not null) Raylib.UnloadFontData(info, 1);
        }
    }

    GlyphInfo* Rasterise(int codepoint)
    {
        fixed (byte* data = fontData)
            return Raylib.LoadFontData(data, fontData!.Length, BaseSize, &codepoint, 1, FontType.Default);
    }

    (int, int, int, int) LookOf(int codepoint)
    {
        var info = Rasterise(codepoint);
        if (info is null) return default;
        try { return Look(info[0]); }
        finally { Raylib.UnloadFontData(info, 1); }
    }

    static (int Advance, int Width, int Height, int Hash) Look(in GlyphInfo glyph)
    {
        var image = glyph.Image;
        var hash = new HashCode();
        if (image.Data != null)
            hash.AddBytes(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height));
        return (glyph.AdvanceX, image.Width, image.Height, hash.ToHashCode());
    }

    /// <summary>Copies a rasterised glyph (one byte of coverage a pixel) onto a shelf of the current page; its source rectangle there.</summary>
    Rectangle Place(Image image)
    {
        int w = image.Width + 2 * Pad, h = image.Height + 2 * Pad;
        if (image.Data == null || image.Width <= 0 || image.Height <= 0) return default;
        if (pages.Count == 0 || shelfX + w > pageSide) { shelfX = 0; shelfY += shelfHeight; shelfHeight = 0; }
        if (pages.Count == 0 || shelfY + h > pageSide) NewPage();
        var pixels = new byte[image.Width * image.Height * 2];
        var coverage = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height);
        for (int i = 0; i < coverage.Length; i++)
        {
            pixels[2 * i] = 255;
            pixels[2 * i + 1] = coverage[i];
        }
        var target = new Rectangle(shelfX + Pad, shelfY + Pad, image.Width, image.Height);
        fixed (byte* p = pixels) Raylib.UpdateTextureRec(pages[^1], target, p);
        shelfX += w;
        shelfHeight = Math.Max(shelfHeight, h);
        return new Rectangle(target.X - Pad, target.Y - Pad, w, h);
    }

    void NewPage()
    {
        // Cleared straight in the page's own format: making a colour image and converting it
        // took 5-15 ms on the frame that first drew a new size.
        nuint bytes = (nuint)(pageSide * pageSide * 2);
        void* clear = System.Runtime.InteropServices.NativeMemory.AllocZeroed(bytes);
        Texture2D texture;
        try
        {
            var image = new Image { Data = clear, Width = pageSide, Height = pageSide, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            texture = Raylib.LoadTextureFromImage(image);
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(clear);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        pages.Add(texture);
        shelfX = shelfY = shelfHeight = 0;
    }

    public void Dispose()
    {
        if (fontData is not null)
            foreach (var page in pages) Raylib.UnloadTexture(page);
        pages.Clear();
    }
}
