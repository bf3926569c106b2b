using System.Numerics;
using BeatRider.Engine;
using StbImageSharp;

namespace BeatRider.Desktop.Tests;

/// <summary>A decoded screenshot with questions about regions of it.</summary>
sealed class Picture
{
    readonly ImageResult image;

    Picture(ImageResult image) => this.image = image;

    public static Picture Load(string path) => new(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha));

    public int Width => image.Width;
    public int Height => image.Height;

    public (byte R, byte G, byte B) At(int x, int y)
    {
        int i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    /// <summary>Share of the pixels in the square of that half-size around a point whose colour is near the expected one.</summary>
    public double ShareNear(Vector2 centre, int halfSize, Color expected, int tolerance = 24)
    {
        int near = 0, all = 0;
        foreach (var (r, g, b) in Pixels(centre, halfSize))
        {
            all++;
            if (Math.Abs(r - expected.R * 255) <= tolerance && Math.Abs(g - expected.G * 255) <= tolerance && Math.Abs(b - expected.B * 255) <= tolerance) near++;
        }
        return all == 0 ? 0 : (double)near / all;
    }

    /// <summary>Share of the pixels in the rectangle brighter than the threshold in every channel (white text).</summary>
    public double ShareBright(int left, int top, int width, int height, int threshold = 200)
    {
        int bright = 0;
        for (int y = top; y < top + height; y++)
            for (int x = left; x < left + width; x++)
            {
                var (r, g, b) = At(x, y);
                if (r >= threshold && g >= threshold && b >= threshold) bright++;
            }
        return (double)bright / (width * height);
    }

    /// <summary>Share of the pixels in the rectangle (fractions of the picture) whose colour passes the test.</summary>
    public double Share(float left, float top, float width, float height, Func<byte, byte, byte, bool> test)
    {
        int x0 = (int)(left * Width), y0 = (int)(top * Height), x1 = (int)((left + width) * Width), y1 = (int)((top + height) * Height);
        int hits = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = At(x, y);
                if (test(r, g, b)) hits++;
            }
        return (double)hits / Math.Max(1, (x1 - x0) * (y1 - y0));
    }

    IEnumerable<(byte, byte, byte)> Pixels(Vector2 centre, int halfSize)
    {
        for (int y = (int)centre.Y - halfSize; y <= (int)centre.Y + halfSize; y++)
            for (int x = (int)centre.X - halfSize; x <= (int)centre.X + halfSize; x++)
                if (x >= 0 && y >= 0 && x < Width && y < Height) yield return At(x, y);
    }
}
