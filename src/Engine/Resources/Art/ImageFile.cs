namespace BeatRider.Engine;

/// <summary>Reads PNG and JPEG files (and the other kinds StbImageSharp knows) into RGBA textures.</summary>
public static class ImageFile
{
    public static Texture Load(string file)
    {
        var picture = PictureDecoder.TryDecode(File.ReadAllBytes(file), out var error)
            ?? throw new InvalidDataException($"{file}: {error}");
        return new Texture(picture.Width, picture.Height, picture.Rgba, Path.GetFileNameWithoutExtension(file));
    }
}
