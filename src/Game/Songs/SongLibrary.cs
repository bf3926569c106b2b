using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Where the player's songs are: the data folder's <c>music/</c>, the folders added in the
/// settings (or dropped onto the window) and single files dropped onto the window.
/// </summary>
public static class SongLibrary
{
    public const string MusicFolderName = "music";
    /// <summary>No library needs more; a folder tree bigger than this is read only so far.</summary>
    public const int MaxSongs = 2000;
    const int MaxDepth = 6;

    /// <summary>The data folder's own music folder, made on first look so that the player finds where songs go.</summary>
    public static string MusicFolder()
    {
        var folder = Path.Combine(DataFolder.Path, MusicFolderName);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Every song file found, each once, ordered by file name.</summary>
    public static List<string> Find(string musicFolder, GameSettingsValues settings, CancellationToken cancel)
    {
        var found = new HashSet<string>(StringComparer.Ordinal);
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = MaxDepth, AttributesToSkip = FileAttributes.Hidden | FileAttributes.System };
        foreach (var folder in settings.MusicFolders.Prepend(musicFolder))
        {
            if (!Directory.Exists(folder)) continue;
            try
            {
                foreach (var file in Directory.EnumerateFiles(folder, "*", options))
                {
                    cancel.ThrowIfCancellationRequested();
                    if (SongFile.HasSongExtension(file)) found.Add(Path.GetFullPath(file));
                    if (found.Count >= MaxSongs) break;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // a folder that went away shows what was read
        }
        foreach (var file in settings.SongFiles)
            if (found.Count < MaxSongs && File.Exists(file)) found.Add(Path.GetFullPath(file));
        return found.OrderBy(Path.GetFileName, StringComparer.OrdinalIgnoreCase).ThenBy(p => p, StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Keeps something dropped onto the window in the settings: a folder as a music folder, a
    /// song file (one that was read as a song) unless a listed folder holds it already.
    /// </summary>
    public static void Keep(Settings settings, string musicFolder, string path)
    {
        var full = Path.GetFullPath(path);
        var folders = settings.Game().MusicFolders.Prepend(musicFolder);
        if (Directory.Exists(full))
        {
            if (!folders.Any(f => Path.GetFullPath(f) == full)) settings.ChangeGame(v => v with { MusicFolders = [.. v.MusicFolders, full] });
        }
        else if (!InFolder(full, folders) && !settings.Game().SongFiles.Contains(full))
            settings.ChangeGame(v => v with { SongFiles = [.. v.SongFiles, full] });
    }

    static bool InFolder(string file, IEnumerable<string> folders) =>
        folders.Any(f => file.StartsWith(Path.GetFullPath(f).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal));
}
