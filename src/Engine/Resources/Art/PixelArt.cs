namespace BeatRider.Engine;

/// <summary>
/// Reads sprite sheets drawn as text, one file per sheet:
/// <code>
/// ; comment (whole lines, or after a directive)
/// palette
/// k #0b0716        ; one character, then #RRGGBB or #RRGGBBAA; '.' is always transparent
/// size 48 32       ; frame width and height in pixels
/// ppu 16           ; pixels per world unit (default 16)
/// pivot 0.5 0      ; 0..1 from the frame's bottom-left corner (default 0.5 0.5)
/// frame ride1      ; then exactly 'height' rows of 'width' characters
/// ....kkkk....
/// </code>
/// size, ppu and pivot hold for every frame after them until changed, so one sheet can mix sizes.
/// </summary>
public static class PixelArt
{
    /// <summary>Far more than a sheet of the largest texture takes as text; a bigger file is read no further.</summary>
    public const int MaxFileBytes = 16 << 20;

    public static SpriteSheet Load(string file) => Parse(BoundedFile.ReadAllText(file, MaxFileBytes), file);

    /// <summary>Builds a sheet from the file's text; <paramref name="fileName"/> names it in errors and gives the sheet its name.</summary>
    public static SpriteSheet Parse(string text, string fileName)
    {
        var frames = PixelArtParser.Parse(text, fileName);
        var packing = SheetPacker.Pack(frames)
            ?? throw new ArtFormatException(fileName, 1, $"the frames do not fit in one {SheetPacker.MaxSide}x{SheetPacker.MaxSide} texture");
        var (width, height, corners) = packing;

        var name = Path.GetFileNameWithoutExtension(fileName);
        var pixels = new byte[width * height * 4];
        var texture = new Texture(width, height, pixels, name);
        var sprites = new List<Sprite>(frames.Count);
        for (int i = 0; i < frames.Count; i++)
        {
            var frame = frames[i];
            var (x, y) = corners[i];
            int rowBytes = frame.Width * 4;
            for (int row = 0; row < frame.Height; row++)
                Array.Copy(frame.Rgba, row * rowBytes, pixels, ((y + row) * width + x) * 4, rowBytes);
            sprites.Add(new Sprite(texture, frame.Name, frame.PixelsPerUnit, frame.Pivot, (x, y, frame.Width, frame.Height)));
        }
        return new SpriteSheet(name, texture, sprites);
    }
}
