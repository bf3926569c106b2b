namespace BeatRider.Engine;

/// <summary>Reads a sound file's format, length and tags; refuses bad files with a message naming the file and fault.</summary>
public static class AudioFileProbe
{
    public static AudioFileInfo Read(string path) => throw new NotImplementedException();
}
