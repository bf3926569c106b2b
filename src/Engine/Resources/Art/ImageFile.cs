namespace BeatRider.Engine;

/// <summary>Reads PNG and JPEG files (and the other kinds StbImageSharp knows) into RGBA textures.</summary>
public static class ImageFile
{
    /// <summary>Far more than a picture of the largest size takes compressed; a bigger file is read no further.</summary>
    public const int MaxFileBytes = 64 << 20;

    public static Texture Load(string file)
    {
        var picture = PictureDecoder.TryDecode(BoundedFile.ReadAllBytes(file, MaxFileBytes), out var error)
            ?? throw new InvalidDataException($"{file}: {error}");
        return new Texture(picture.Width, picture.Height, picture.Rgba, Path.GetFileNameWithoutExtension(file));
    }
}
