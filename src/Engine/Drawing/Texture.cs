namespace BeatRider.Engine;

/// <summary>
/// A picture in memory: RGBA bytes, row by row from the top. Backends upload it on first use
/// and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, byte[] rgba, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        Width = width;
        Height = height;
        Pixels = rgba;
        Name = name;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Bumped by <see cref="MarkChanged"/> after the pixels were edited.</summary>
    public int Version { get; private set; }

    /// <summary>Draw with nearest-neighbour sampling (pixel art) rather than smoothing.</summary>
    public bool PointFilter { get; set; } = true;

    public void MarkChanged() => Version++;

    // The pixels as loaded, kept from the first recolouring on so that every later one starts from them.
    byte[]? loaded;

    /// <summary>
    /// Draws every pixel of a listed colour (matched by its bytes, alpha included) in its new
    /// colour, starting from the pixels as loaded; an empty list brings the texture back as loaded.
    /// </summary>
    public void Recolour(IReadOnlyList<(Color From, Color To)> swaps)
    {
        if (swaps.Count == 0 && loaded is null) return; // never recoloured: already as loaded
        loaded ??= (byte[])Pixels.Clone();
        var map = new Dictionary<uint, uint>(swaps.Count);
        foreach (var (from, to) in swaps) map[Packed(from)] = Packed(to);
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            uint was = (uint)(loaded[i] << 24 | loaded[i + 1] << 16 | loaded[i + 2] << 8 | loaded[i + 3]);
            uint now = map.TryGetValue(was, out var swapped) ? swapped : was;
            Pixels[i] = (byte)(now >> 24);
            Pixels[i + 1] = (byte)(now >> 16);
            Pixels[i + 2] = (byte)(now >> 8);
            Pixels[i + 3] = (byte)now;
        }
        MarkChanged();
    }

    static uint Packed(Color c) => (uint)(Byte(c.R) << 24 | Byte(c.G) << 16 | Byte(c.B) << 8 | Byte(c.A));

    static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255);

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public static Texture Solid(int width, int height, Color color, string name = "")
    {
        var px = new byte[width * height * 4];
        byte r = (byte)(color.R * 255), g = (byte)(color.G * 255), b = (byte)(color.B * 255), a = (byte)(color.A * 255);
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return new Texture(width, height, px, name);
    }
}
