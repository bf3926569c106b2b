using System.Security.Cryptography;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>A song file of the player's: where it is, what its header and tags say, and the SHA-256 of its bytes.</summary>
public sealed record SongFile(string Path, AudioFileInfo Info, string ContentHash)
{
    /// <summary>The title from the tags, or the file's name without its extension.</summary>
    public string Title => Info.Title is { Length: > 0 } title ? title : System.IO.Path.GetFileNameWithoutExtension(Path);

    public string? Artist => Info.Artist is { Length: > 0 } artist ? artist : null;

    /// <summary>Extensions of the formats the game decodes; other files in a music folder are not songs.</summary>
    public static readonly string[] Extensions = [".mp3", ".ogg", ".flac", ".wav"];

    public static bool HasSongExtension(string path) => Extensions.Contains(System.IO.Path.GetExtension(path).ToLowerInvariant());

    /// <summary>Reads the header and tags and hashes the file.</summary>
    /// <exception cref="AudioFormatException">Not a song the game can play; the message names the file and the fault.</exception>
    public static SongFile Open(string path, CancellationToken cancel = default)
    {
        var full = System.IO.Path.GetFullPath(path);
        if (!File.Exists(full)) throw new AudioFormatException($"{full}: there is no such file");
        var info = AudioFileProbe.Read(full);
        return new SongFile(full, info, Hash(full, cancel));
    }

    /// <summary>Lower-case hex SHA-256 of the file, read in pieces so a cancel stops it.</summary>
    public static string Hash(string path, CancellationToken cancel)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            var buffer = new byte[1 << 16];
            int read;
            while ((read = file.Read(buffer)) > 0)
            {
                cancel.ThrowIfCancellationRequested();
                sha.AppendData(buffer, 0, read);
            }
            return Convert.ToHexStringLower(sha.GetHashAndReset());
        }
        catch (UnauthorizedAccessException e)
        {
            throw new AudioFormatException($"{path}: the file cannot be read ({e.Message})", e);
        }
    }
}
