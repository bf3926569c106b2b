namespace BeatRider.Engine.Desktop;

/// <summary>
/// The game's typeface (DejaVu Sans, regular and bold, from content/fonts) at a small fixed set
/// of pixel sizes; text at any other size is drawn from the next larger one, scaled down (or the
/// largest, scaled up). A face is made the first time a text asks for its size, and adds the
/// glyphs a text needs as it first meets them, so start-up builds only what the first screen shows;
/// <see cref="TextWarmup"/> makes the rest of a scene's before its screens show.
/// A font file that is missing, empty or damaged is never handed to the native loader: text
/// falls back to raylib's built-in font, said once per file.
/// </summary>
sealed class FontCache(string? fontsFolder, Log log) : IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    /// <summary>Sizes each face is rasterised at; steps of about 1.5 keep scaled text crisp.</summary>
    public static readonly int[] BaseSizes = [16, 24, 36, 54, 80, 120];

    readonly Typeface regular = new(fontsFolder, RegularFile), bold = new(fontsFolder, BoldFile);
    FontFace? fallback;

    /// <summary>The face to draw a pixel size from.</summary>
    public FontFace Get(float pixelSize, bool bold)
    {
        var typeface = bold ? this.bold : regular;
        int i = SizeIndex(pixelSize);
        return typeface.Faces[i] ??= MakeFace(typeface, BaseSizes[i]);
    }

    /// <summary>The size of the face a pixel size is drawn from.</summary>
    public static int BaseSizeFor(float pixelSize) => BaseSizes[SizeIndex(pixelSize)];

    static int SizeIndex(float pixelSize)
    {
        int i = 0;
        while (i < BaseSizes.Length - 1 && pixelSize > BaseSizes[i]) i++;
        return i;
    }

    FontFace MakeFace(Typeface typeface, int size)
    {
        if (typeface.Data(log) is { } data && FontFace.TryLoad(data, size) is { } face) return face;
        if (!typeface.FallbackSaid) log.Error($"font '{typeface.Path}' could not be loaded; text uses the built-in font");
        typeface.FallbackSaid = true;
        return fallback ??= FontFace.BuiltIn();
    }

    public void Dispose()
    {
        foreach (var face in regular.Faces.Concat(bold.Faces).Append(fallback).Distinct()) face?.Dispose();
    }

    /// <summary>One font file: its bytes, read and checked on first use, and its faces by size.</summary>
    sealed class Typeface(string? folder, string fileName)
    {
        bool read;
        byte[]? data;

        public string Path { get; } = folder is null ? fileName : System.IO.Path.Combine(folder, fileName);
        public FontFace?[] Faces { get; } = new FontFace?[BaseSizes.Length];
        public bool FallbackSaid { get; set; }

        /// <summary>The file's bytes when they hold a font the rasteriser can read safely; null otherwise (said once).</summary>
        public byte[]? Data(Log log)
        {
            if (read) return data;
            read = true;
            if (folder is null || !File.Exists(Path)) return null;
            try
            {
                var bytes = File.ReadAllBytes(Path);
                if (FontFileCheck.Problem(bytes) is { } problem) log.Error($"font '{Path}' is not usable: {problem}");
                else data = bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"font '{Path}' could not be read: {e.Message}");
            }
            return data;
        }
    }
}
