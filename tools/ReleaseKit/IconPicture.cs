using BeatRider.Engine;
using StbImageWriteSharp;

namespace BeatRider.Tools.ReleaseKit;

/// <summary>The icon frame at the sizes the platforms ask for, as PNG.</summary>
static class IconPicture
{
    public static readonly int[] Sizes = [16, 32, 64, 128, 256, 512];

    /// <summary>
    /// Whole-pixel enlargement keeps the art crisp; a size below the art's own averages blocks of
    /// texels (weighted by their alpha, so transparent corners do not darken the edge).
    /// </summary>
    public static byte[] Png(Sprite icon, int size)
    {
        var (sx, sy, side, _) = icon.Rect;
        var texels = icon.Texture.Pixels;
        int stride = icon.Texture.Width;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int x0 = x * side / size, y0 = y * side / size;
                int x1 = Math.Max(x0 + 1, (x + 1) * side / size), y1 = Math.Max(y0 + 1, (y + 1) * side / size);
                double r = 0, g = 0, b = 0, a = 0;
                for (int ty = y0; ty < y1; ty++)
                    for (int tx = x0; tx < x1; tx++)
                    {
                        int i = ((sy + ty) * stride + sx + tx) * 4;
                        double alpha = texels[i + 3];
                        r += texels[i] * alpha; g += texels[i + 1] * alpha; b += texels[i + 2] * alpha; a += alpha;
                    }
                int o = (y * size + x) * 4, count = (x1 - x0) * (y1 - y0);
                if (a > 0) (pixels[o], pixels[o + 1], pixels[o + 2]) = ((byte)(r / a), (byte)(g / a), (byte)(b / a));
                pixels[o + 3] = (byte)(a / count);
            }
        using var png = new MemoryStream();
        new ImageWriter().WritePng(pixels, size, size, ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }
}
