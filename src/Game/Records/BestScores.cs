using System.Text.Json;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The best score of every level, in <c>best_scores.json</c> in the data folder. A run replaces a
/// level's best only with a higher score. Each write goes to a temporary file, flushed to the disk,
/// that then takes the old file's place; a file that cannot be read is kept aside as
/// <c>best_scores.json.damaged</c> and the bests start afresh, with a log line saying so.
/// </summary>
public sealed class BestScores(string path, Log log)
{
    public const string FileName = "best_scores.json";
    const int Version = 1;

    /// <summary>Far more than any number of levels needs; a bigger file is not ours and is not read into memory.</summary>
    const int MaxFileBytes = 256 * 1024;

    static readonly JsonSerializerOptions Json = JsonFault.Strict(new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase });

    /// <summary>The file in the data folder, looked up now so that its override applies.</summary>
    public static BestScores InDataFolder(Log log) => new(Path.Combine(DataFolder.Path, FileName), log);

    public string FilePath => path;

    public BestScore? For(string level) => Read().TryGetValue(level, out var best) ? best : null;

    /// <summary>Every level's best, read once (for lists of many levels).</summary>
    public IReadOnlyDictionary<string, BestScore> All() => Read();

    /// <summary>Keeps the run if it beats the level's best (or the level has none); returns whether it did.</summary>
    public bool Offer(string level, int score, string grade, DateTimeOffset date)
    {
        var all = Read();
        if (all.TryGetValue(level, out var best) && best.Score >= score) return false;
        all[level] = new BestScore(score, grade, date);
        Write(all);
        return true;
    }

    sealed record FileContent(int Version, Dictionary<string, BestScore> Levels);

    Dictionary<string, BestScore> Read()
    {
        if (!File.Exists(path)) return new(StringComparer.Ordinal);
        try
        {
            var content = JsonSerializer.Deserialize<FileContent>(BoundedFile.ReadAllBytes(path, MaxFileBytes), Json) ?? throw new InvalidDataException("it holds null");
            if (content.Version != Version) throw new InvalidDataException($"it is version {content.Version}, not {Version}");
            var levels = new Dictionary<string, BestScore>(StringComparer.Ordinal);
            foreach (var (level, best) in content.Levels ?? [])
                if (best is { Grade: not null }) levels[level] = best;
            return levels;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            KeepAside(e);
            return new(StringComparer.Ordinal);
        }
    }

    void KeepAside(Exception e)
    {
        var aside = path + ".damaged";
        try { File.Move(path, aside, overwrite: true); }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = "(could not be moved: " + LogText.Escape(moveError.Message) + ")"; }
        log.Error($"best scores: {path} could not be read ({LogText.Escape(e is JsonException json ? JsonFault.Describe(json) : e.Message)}); kept aside as {aside}, starting afresh");
    }

    void Write(Dictionary<string, BestScore> levels)
    {
        try
        {
            AtomicFile.Write(path, file => JsonSerializer.Serialize(file, new FileContent(Version, levels), Json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"best scores: could not write {path}: {LogText.Escape(e.Message)}");
        }
    }
}
