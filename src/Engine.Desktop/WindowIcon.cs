using Raylib_cs;

namespace BeatRider.Engine.Desktop;

/// <summary>Gives the open window a sprite as its icon, blown up by whole pixels so pixel art stays crisp in the task bar.</summary>
static class WindowIcon
{
    const int Scale = 4;

    public static unsafe void Set(Sprite icon)
    {
        var (sx, sy, w, h) = icon.Rect;
        int width = w * Scale, height = h * Scale;
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                Array.Copy(icon.Texture.Pixels, ((sy + y / Scale) * icon.Texture.Width + sx + x / Scale) * 4, pixels, (y * width + x) * 4, 4);
        fixed (byte* data = pixels)
        {
            // The window system copies the pixels; the array may go once the call returns.
            Raylib.SetWindowIcon(new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }
}
