namespace BeatRider.Engine;

/// <summary>Opens a player's song file for streamed decoding; errors name the file as the player knows it.</summary>
static class SongFile
{
    public static SampleStream Open(string path, bool monoWillDo = false)
    {
        string name = Path.GetFileName(path);
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 64 * 1024);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AudioFormatException($"'{name}' cannot be opened: {e.Message}", e);
        }
        try
        {
            return AudioFormats.Open(file, name, monoWillDo);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }
}
