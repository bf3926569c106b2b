using System.Text.Json;
using System.Text.Json.Serialization;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// What the analysis and charting of each song gave, in the data folder's <c>songs/</c>: one
/// folder per song, named by its content hash and the analyser's and the chart generator's
/// versions (a changed file, a newer analyser or newer charts are another folder), holding <c>song.json</c> (the file's tags and the
/// analysis) and a normal level file per difficulty (<c>normal.json</c>...), which the author
/// mode opens and a player may fix by hand. A folder is written whole under a temporary name
/// and then renamed, so a song is either cached complete or not at all.
/// </summary>
public sealed class SongCache(string root)
{
    public const string FolderName = "songs";
    const string SongFileName = "song.json", Format = "beatrider-song";
    const int FormatVersion = 1;

    /// <summary>The cache in the data folder, looked up now so that its override applies.</summary>
    public static SongCache InDataFolder() => new(Path.Combine(DataFolder.Path, FolderName));

    public string Root => root;

    public string FolderFor(string contentHash) => Path.Combine(root, $"{contentHash}-a{SongAnalyser.Version}c{ChartGenerator.Version}");

    public static string LevelFileName(SongDifficulty difficulty) => difficulty.Id() + ".json";

    static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
    };

    /// <summary>Level files are written as authors write them: camel case, indented.</summary>
    static readonly JsonSerializerOptions LevelJson = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    sealed record Entry(string Format, int Version, int AnalyserVersion, string ContentHash, string File, string Title, string? Artist, SongAnalysis Analysis);

    /// <summary>The cached song, or null when it has not been analysed by this analyser.</summary>
    /// <exception cref="InvalidDataException">A level file of the song was changed by hand and breaks a rule; the message names it and the fault.</exception>
    public PreparedSong? TryLoad(SongFile song)
    {
        var folder = FolderFor(song.ContentHash);
        var entryPath = Path.Combine(folder, SongFileName);
        if (!File.Exists(entryPath)) return null;
        Entry? entry;
        try { entry = JsonSerializer.Deserialize<Entry>(File.ReadAllBytes(entryPath), Json); }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null; // a damaged entry is analysed anew and replaced
        }
        if (entry is not { Format: Format, Version: FormatVersion, Analysis: not null } || entry.ContentHash != song.ContentHash) return null;
        var levels = new Dictionary<SongDifficulty, LevelFile>();
        foreach (var difficulty in SongDifficulties.All)
        {
            var levelPath = Path.Combine(folder, LevelFileName(difficulty));
            if (!File.Exists(levelPath)) return null;
            // A player's own fix is theirs: a broken one is said, never overwritten.
            levels[difficulty] = LevelFile.Load(levelPath);
        }
        return new PreparedSong(song, entry.Analysis, levels, folder);
    }

    /// <summary>
    /// Writes the song's folder whole, or leaves the cache as it was. A level file already there
    /// that still loads (a player's fix, beside a damaged or missing entry) is kept, not replaced,
    /// and so is a player's fix in the folder of an older analyser or chart generator.
    /// </summary>
    /// <exception cref="IOException">The folder could not be written; nothing of it is left behind.</exception>
    public PreparedSong Store(SongFile song, SongAnalysis analysis, IReadOnlyDictionary<SongDifficulty, LevelFile> levels)
    {
        var folder = FolderFor(song.ContentHash);
        Directory.CreateDirectory(root);
        var temporary = Path.Combine(root, $".{Path.GetFileName(folder)}.{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(temporary);
            var entry = new Entry(Format, FormatVersion, SongAnalyser.Version, song.ContentHash, song.Path, song.Title, song.Artist, analysis);
            var entryPath = Path.Combine(temporary, SongFileName);
            WriteFile(entryPath, JsonSerializer.SerializeToUtf8Bytes(entry, Json));
            var written = File.GetLastWriteTimeUtc(entryPath);
            var kept = new Dictionary<SongDifficulty, LevelFile>(levels);
            foreach (var (difficulty, level) in levels)
            {
                var target = Path.Combine(temporary, LevelFileName(difficulty));
                var earlier = Path.Combine(folder, LevelFileName(difficulty));
                string source = earlier;
                var fixedByHand = Loads(earlier);
                if (fixedByHand is null && FixedInOlderFolder(song.ContentHash, difficulty) is { } older) (source, fixedByHand) = (older, Loads(older));
                if (fixedByHand is not null)
                {
                    File.Copy(source, target);
                    // Dated after the entry, the copy stays a fix when a newer version comes.
                    File.SetLastWriteTimeUtc(target, written + 2 * FixedAfter);
                    kept[difficulty] = fixedByHand;
                }
                else WriteFile(target, JsonSerializer.SerializeToUtf8Bytes(level, LevelJson));
            }
            levels = kept;
            // An older or damaged copy makes way; a copy another run just wrote is as good as ours.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            Directory.Move(temporary, folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            if (!File.Exists(Path.Combine(folder, SongFileName))) throw new IOException($"the song cache {folder} could not be written: {e.Message}", e);
        }
        return new PreparedSong(song, analysis, levels, folder);
    }

    static readonly TimeSpan FixedAfter = TimeSpan.FromSeconds(1);

    /// <summary>
    /// The newest level file of this difficulty changed by hand in the song's folder of another
    /// analyser or chart generator: one written over a second after that folder's entry.
    /// </summary>
    string? FixedInOlderFolder(string contentHash, SongDifficulty difficulty)
    {
        if (!Directory.Exists(root)) return null;
        string current = Path.GetFileName(FolderFor(contentHash));
        string? newest = null;
        var newestTime = DateTime.MinValue;
        foreach (var folder in Directory.EnumerateDirectories(root, contentHash + "-a*"))
        {
            var level = Path.Combine(folder, LevelFileName(difficulty));
            var entry = Path.Combine(folder, SongFileName);
            if (Path.GetFileName(folder) == current || !File.Exists(level) || !File.Exists(entry)) continue;
            var changed = File.GetLastWriteTimeUtc(level);
            if (changed > File.GetLastWriteTimeUtc(entry) + FixedAfter && changed > newestTime) { newest = level; newestTime = changed; }
        }
        return newest;
    }

    static LevelFile? Loads(string path)
    {
        if (!File.Exists(path)) return null;
        try { return LevelFile.Load(path); }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException) { return null; }
    }

    static void WriteFile(string path, byte[] bytes)
    {
        using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        file.Write(bytes);
        file.Flush(flushToDisk: true);
    }

    static void TryDelete(string folder)
    {
        try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
