using Raylib_cs;

namespace BeatRider.Engine.Desktop;

/// <summary>
/// The game's typeface (DejaVu Sans, regular and bold, from content/fonts) loaded on demand at
/// each whole pixel size asked for, so text is rendered crisp at any size rather than scaled.
/// Without the font files it falls back to raylib's built-in font and says so once.
/// </summary>
sealed class FontCache(string? fontsFolder, Log log) : IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";
    const int MinSize = 6, MaxSize = 160;

    static readonly int[] Codepoints = BuildCodepoints();

    readonly Dictionary<(int Size, bool Bold), FontFace> faces = new();
    FontFace? fallback;
    bool fallbackReported;

    /// <summary>The face for a pixel size (rounded and clamped to a sensible range).</summary>
    public FontFace Get(float pixelSize, bool bold)
    {
        int size = Math.Clamp((int)MathF.Round(pixelSize), MinSize, MaxSize);
        if (faces.TryGetValue((size, bold), out var face)) return face;
        face = Load(size, bold);
        faces.Add((size, bold), face);
        return face;
    }

    FontFace Load(int size, bool bold)
    {
        var path = fontsFolder is null ? null : Path.Combine(fontsFolder, bold ? BoldFile : RegularFile);
        if (path is not null && File.Exists(path))
        {
            var font = Raylib.LoadFontEx(path, size, Codepoints, Codepoints.Length);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0) return new FontFace(font, owned: true);
        }
        if (!fallbackReported) log.Error($"font '{path ?? (bold ? BoldFile : RegularFile)}' could not be loaded; text uses the built-in font");
        fallbackReported = true;
        return fallback ??= new FontFace(Raylib.GetFontDefault(), owned: false);
    }

    /// <summary>Printable ASCII, Latin-1 and Latin Extended-A, and the punctuation and symbols the game's texts use.</summary>
    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 383; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x266A, 0x266B]);
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var face in faces.Values) face.Dispose();
        faces.Clear();
    }
}
