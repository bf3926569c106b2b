namespace BeatRider.Engine;

/// <summary>
/// Reads a sound file's format, length and tags without decoding all of it (a file that declares
/// no length is decoded, but only up to the length limit). Title and artist are null when the file
/// has no tags; callers show the file name then.
/// </summary>
public static class AudioFileProbe
{
    public static AudioFileInfo Read(string path)
    {
        using var decoded = SongFile.Open(path);
        double seconds = decoded.DeclaredFrames is long frames ? (double)frames / decoded.SampleRate : CountSeconds(decoded);
        return new AudioFileInfo(path, decoded.Format, decoded.SampleRate, decoded.Channels, seconds, decoded.Title, decoded.Artist);
    }

    static double CountSeconds(SampleStream decoded)
    {
        var block = new float[4096 * decoded.Channels];
        long frames = 0;
        int read;
        while ((read = AudioFormats.ReadChecked(decoded, block)) > 0)
        {
            frames += read;
            AudioFormats.CheckLength(decoded, frames, declared: false);
        }
        if (frames == 0) throw new AudioFormatException($"'{decoded.Name}' holds no audio.");
        return (double)frames / decoded.SampleRate;
    }
}
