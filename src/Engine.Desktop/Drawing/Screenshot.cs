using Raylib_cs;

namespace BeatRider.Engine.Desktop;

static class Screenshot
{
    /// <summary>Writes what has been drawn so far this frame (before the buffers swap) as a PNG.</summary>
    public static bool SaveBackBuffer(string path, Log log)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"screenshot: cannot make the folder for '{path}': {e.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive(); // what is still batched would be missing from the picture
        var image = Raylib.LoadImageFromScreen();
        try
        {
            bool saved = Raylib.ExportImage(image, path);
            if (saved) log.Info($"screenshot saved to {path} ({image.Width}x{image.Height})");
            else log.Error($"screenshot: could not write '{path}'");
            return saved;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
