namespace BeatRider.Engine;

/// <summary>Teaches a resource library to read our art files and pictures.</summary>
public static class ArtLoaders
{
    public static void Register(ResourceLibrary library)
    {
        library.AddLoader(".art", PixelArt.Load);
        library.AddLoader(".png", ImageFile.Load);
        library.AddLoader(".jpg", ImageFile.Load);
        library.AddLoader(".jpeg", ImageFile.Load);
    }
}
