using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>Reads the game's content files: levels and music (synthesized patterns, OGG or WAV).</summary>
public sealed class GameContent(Runtime rt)
{
    // Rendering a synthesized track takes a moment and always gives the same clip (clips are
    // immutable), so every runtime of the process shares one per file and modification time.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(string, DateTime), AudioClip> Rendered = new();

    string Root => rt.Resources.ContentRoot ?? throw new InvalidOperationException("no content folder is set");

    /// <summary>The content folder of the level files (not "levels": the thumbnails' "Levels" would merge with it where names ignore case).</summary>
    public const string LevelFolder = "level-files";

    public LevelFile Level(string name) => LevelFile.Load(Path.Combine(Root, LevelFolder, name + ".json"));

    /// <summary>The clip at a content path without extension ("music/level1"); null (logged) when it cannot be read.</summary>
    public AudioClip? Music(string path)
    {
        try { return RequiredMusic(path); }
        catch (InvalidDataException e)
        {
            rt.Log.Error(LogText.Escape(e.Message));
            return null;
        }
    }

    /// <summary>The clip at a content path without extension, for music a scene cannot do without.</summary>
    /// <exception cref="InvalidDataException">The music is missing or cannot be read; the message names the file and the fault.</exception>
    public AudioClip RequiredMusic(string path)
    {
        if (rt.Resources.Load<AudioClip>(path) is { } registered) return registered;
        if (Path.IsPathRooted(path)) return PlayersSong(path);
        var basePath = InsideContent(path);
        try
        {
            if (File.Exists(basePath + ".json"))
            {
                var clip = RenderedPattern(basePath + ".json");
                rt.Resources.Register(path, clip);
                return clip;
            }
            foreach (var ext in new[] { ".ogg", ".wav" })
                if (File.Exists(basePath + ext))
                {
                    var clip = AudioClipLoader.Load(basePath + ext);
                    rt.Resources.Register(path, clip);
                    return clip;
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidDataException)
        {
            // Pattern, WAV and OGG faults all arrive here, each naming its file and line or chunk.
            throw new InvalidDataException($"music '{path}' could not be read: {e.Message}", e);
        }
        throw new InvalidDataException($"music '{path}' not found in the content folder (a .json pattern, .ogg or .wav)");
    }

    /// <summary>
    /// Renders the synthesized patterns among these content paths (or reads them from the music
    /// cache) ahead of the scene that plays them, on any thread: the scene then finds them ready.
    /// A path that cannot be read is left for that scene to report.
    /// </summary>
    public void PrepareMusic(params string[] paths)
    {
        foreach (var path in paths)
        {
            if (Path.IsPathRooted(path)) continue;
            try
            {
                var file = InsideContent(path) + ".json";
                if (File.Exists(file)) RenderedPattern(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidDataException) { }
        }
    }

    AudioClip RenderedPattern(string file)
    {
        var cache = GameSession.Of(rt).MusicCache;
        return Rendered.GetOrAdd((Path.GetFullPath(file), File.GetLastWriteTimeUtc(file)), key => cache?.Load(key.Item1) ?? SynthesizedTrack.Load(key.Item1).Clip);
    }

    /// <summary>
    /// Where the music at a content path begins its sections: a pattern's arrangement. Null for
    /// music that marks none (a recording, a song of the player's own).
    /// </summary>
    /// <exception cref="InvalidDataException">The pattern cannot be read; the message names the file and the fault.</exception>
    public IReadOnlyList<SectionMark>? MusicSections(string path)
    {
        if (Path.IsPathRooted(path)) return null;
        var file = InsideContent(path) + ".json";
        if (!File.Exists(file)) return null;
        try
        {
            var pattern = MusicPattern.Load(file);
            return pattern.Arrangement.Select(s => new SectionMark(s.Name, pattern.TimeOfStep(s.FirstStep))).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidDataException)
        {
            throw new InvalidDataException($"music '{path}' could not be read: {e.Message}", e);
        }
    }

    /// <summary>
    /// A song of the player's own, named by its full path (the charts made from their music do):
    /// only files of the song formats, so a level file cannot make the game read anything else.
    /// </summary>
    AudioClip PlayersSong(string path)
    {
        if (!SongFile.HasSongExtension(path)) throw new InvalidDataException($"music '{path}' is not a song file ({string.Join(", ", SongFile.Extensions)})");
        try
        {
            var clip = AudioClipLoader.Load(path);
            rt.Resources.Register(path, clip);
            return clip;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            throw new InvalidDataException($"music '{path}' could not be read: {e.Message}", e);
        }
    }

    /// <summary>The full path of a content path; a path that would leave the content folder is refused.</summary>
    string InsideContent(string path)
    {
        var root = Path.GetFullPath(Root);
        var full = Path.GetFullPath(Path.Combine(root, path));
        if (!full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new InvalidDataException($"music '{path}' lies outside the content folder");
        return full;
    }
}
