namespace BeatRider.Engine.Desktop;

/// <summary>
/// The game's typeface (DejaVu Sans, regular and bold, from content/fonts) at a small fixed set
/// of pixel sizes; text at any other size is drawn from the next larger one, scaled down (or the
/// largest, scaled up). The faces are made when the renderer starts, so no frame ever waits for
/// a new atlas, and each face adds the glyphs a text needs as it first meets them.
/// Without the font files it falls back to raylib's built-in font and says so once.
/// </summary>
sealed class FontCache : IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    /// <summary>Sizes each face is rasterised at; steps of about 1.5 keep scaled text crisp.</summary>
    public static readonly int[] BaseSizes = [16, 24, 36, 54, 80, 120];

    readonly FontFace[] regular, bold;
    readonly List<IDisposable> owned = new();

    public FontCache(string? fontsFolder, Log log)
    {
        regular = LoadFaces(fontsFolder, RegularFile, log);
        bold = LoadFaces(fontsFolder, BoldFile, log);
    }

    /// <summary>The face to draw a pixel size from.</summary>
    public FontFace Get(float pixelSize, bool bold)
    {
        var faces = bold ? this.bold : regular;
        for (int i = 0; i < BaseSizes.Length; i++)
            if (pixelSize <= BaseSizes[i]) return faces[i];
        return faces[^1];
    }

    FontFace[] LoadFaces(string? folder, string fileName, Log log)
    {
        var path = folder is null ? null : Path.Combine(folder, fileName);
        byte[]? data = null;
        try
        {
            if (path is not null && File.Exists(path)) data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"font '{path}' could not be read: {e.Message}");
        }
        var faces = new FontFace[BaseSizes.Length];
        for (int i = 0; i < faces.Length; i++)
        {
            faces[i] = (data is not null ? FontFace.TryLoad(data, BaseSizes[i]) : null) ?? FallbackFace(path ?? fileName, log);
            owned.Add(faces[i]);
        }
        return faces;
    }

    FontFace? fallback;

    FontFace FallbackFace(string path, Log log)
    {
        if (fallback is null) log.Error($"font '{path}' could not be loaded; text uses the built-in font");
        return fallback ??= FontFace.BuiltIn();
    }

    public void Dispose()
    {
        foreach (var face in owned.Distinct()) face.Dispose();
        owned.Clear();
    }
}
