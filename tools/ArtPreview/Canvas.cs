/*
 * Keeps a picture in one byte array, row by row with four bytes a pixel, and writes it as PNG.
 * Draw and Stretch read texels from a sprite and paint them through Fill, which clips to the
 * picture and hands each pixel to Blend.
 */
using BeatRider.Engine;
using StbImageWriteSharp;

namespace BeatRider.Tools.ArtPreview;

/// <summary>An RGBA picture to paint sprites on and save as PNG.</summary>
sealed class Canvas(int width, int height)
{
    readonly byte[] pixels = new byte[width * height * 4];

    public int Width { get; } = width;
    public int Height { get; } = height;

    public void Fill(int x0, int y0, int w, int h, Color color)
    {
        // Blend checks no bounds and relies on this clipping: x0 = -3 with w = 5 paints only
        // columns 0 and 1.
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x0 + w); x++)
                Blend(x, y, color);
    }

    /// <summary>Paints a frame with its top-left corner at (x0, y0), each texel as a scale x scale block.</summary>
    public void Draw(Sprite sprite, int x0, int y0, int scale = 1)
    {
        var (sx, sy, w, h) = sprite.Rect;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = sprite.Texture.GetPixel(sx + x, sy + y);
                if (c.A > 0) Fill(x0 + x * scale, y0 + y * scale, scale, scale, c);
            }
    }

    /// <summary>Paints a frame stretched over a rectangle, sampling the nearest texel.</summary>
    public void Stretch(Sprite sprite, int x0, int y0, int w, int h)
    {
        var (sx, sy, sw, sh) = sprite.Rect;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Integer division picks the texel: 4 texels over 8 pixels read 0,0,1,1,2,2,3,3.
                var c = sprite.Texture.GetPixel(sx + x * sw / w, sy + y * sh / h);
                if (c.A > 0) Fill(x0 + x, y0 + y, 1, 1, c);
            }
    }

    public Canvas Scaled(int scale)
    {
        var big = new Canvas(Width * scale, Height * scale);
        for (int y = 0; y < big.Height; y++)
            for (int x = 0; x < big.Width; x++)
                Array.Copy(pixels, ((y / scale) * Width + x / scale) * 4, big.pixels, (y * big.Width + x) * 4, 4);
        return big;
    }

    public void Save(string file)
    {
        using var stream = File.Create(file);
        new ImageWriter().WritePng(pixels, Width, Height, ColorComponents.RedGreenBlueAlpha, stream);
    }

    void Blend(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        float a = c.A, keep = 1 - a;
        // Weighs new colour against old by alpha and cuts off the fraction: half-transparent white
        // over 100 gives 177.5, stored as 177.
        pixels[i] = (byte)(c.R * 255 * a + pixels[i] * keep);
        pixels[i + 1] = (byte)(c.G * 255 * a + pixels[i + 1] * keep);
        pixels[i + 2] = (byte)(c.B * 255 * a + pixels[i + 2] * keep);
        // Alpha takes the larger value instead of adding up, so painting never makes a pixel more
        // transparent.
        pixels[i + 3] = (byte)Math.Max(pixels[i + 3], (byte)(a * 255));
    }
}
