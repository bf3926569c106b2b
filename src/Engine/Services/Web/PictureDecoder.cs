using StbImageSharp;

namespace BeatRider.Engine;

/// <summary>A decoded picture's RGBA pixels, top row first, ready to become a <see cref="Texture"/>.</summary>
internal sealed record DecodedPicture(int Width, int Height, byte[] Rgba);

/// <summary>
/// Decodes pictures (JPEG, PNG, BMP, GIF, TGA) with StbImageSharp, on the calling thread: the
/// web service calls it on the thread pool with a downloaded answer, image files call it on the
/// main thread while content loads. It touches no shared state, so either is safe.
/// </summary>
internal static class PictureDecoder
{
    /// <summary>
    /// Larger pictures are refused before decoding: a few bytes of header can claim a size
    /// whose pixels would not fit in memory.
    /// </summary>
    public const int MaxSide = 8192;

    public static DecodedPicture? TryDecode(byte[] data, out string error) => TryDecode(data, MaxSide, out error);

    /// <summary>Decodes a picture no wider or taller than <paramref name="maxSide"/>, which is checked from the header first.</summary>
    public static DecodedPicture? TryDecode(byte[] data, int maxSide, out string error)
    {
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(data, writable: false));
            if (info is not { } header)
            {
                error = "the answer is not a picture we can decode";
                return null;
            }
            if (header.Width <= 0 || header.Width > maxSide || header.Height <= 0 || header.Height > maxSide)
            {
                error = $"the picture's size {header.Width}x{header.Height} is outside 1..{maxSide} per side";
                return null;
            }
            var image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            error = "";
            return new DecodedPicture(image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports corrupt data with plain Exceptions, or whatever its ported code happens to hit.
            error = "the picture is damaged: " + e.Message;
            return null;
        }
    }
}
