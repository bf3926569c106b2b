namespace BeatRider.Engine;

/// <summary>
/// Replaces a file whole or not at all: the content goes to a temporary file beside it, flushed
/// to the disk, which then takes the file's place. A write that fails or dies half-way leaves the
/// old file as it was.
/// </summary>
public static class AtomicFile
{
    /// <exception cref="IOException">The folder or the file cannot be written; nothing changed.</exception>
    /// <exception cref="UnauthorizedAccessException">The same, for want of permission.</exception>
    public static void Write(string path, Action<Stream> write)
    {
        var temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(file);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temporary); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
