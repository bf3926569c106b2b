using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// A finished run's commands on the level clock, with the level they were ridden on and the line
/// the run ended with. The file is small JSON with a version; one that is damaged, of another
/// version or with commands out of order is refused with a message that says why.
/// </summary>
public sealed record Replay(string Scene, string LevelName, string Fingerprint, DateTimeOffset Recorded, string? Result, IReadOnlyList<RiderEvent> Events)
{
    public const int Version = 1;
    const string Format = "beat-rider-replay";

    /// <summary>A run of a few minutes holds a few thousand commands; a file far bigger is not a replay.</summary>
    const int MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>
    /// More commands a second than two busy hands make (presses and releases of the strike key,
    /// lane changes) over the whole level: a replay with more was not ridden, and playing it
    /// would only flood the frames.
    /// </summary>
    public const int MaxCommandsPerSecond = 40;

    /// <summary>Seconds past the level's end at which a command may still stand (the results come up a moment after the end).</summary>
    public const double EndSlackSeconds = 5;

    static readonly JsonSerializerOptions Json = JsonFault.Strict(new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    });

    sealed record FileContent(string? Format, int Version, string? Scene, string? LevelName, string? Fingerprint, DateTimeOffset Recorded, string? Result, string[]? Events);

    /// <summary>Writes the replay to a temporary file, flushed to the disk, that then takes the path's place.</summary>
    public void Save(string path) => AtomicFile.Write(path, file => JsonSerializer.Serialize(file, Content(), Json));

    /// <summary>The replay as its file holds it, to send with the run's score.</summary>
    public string ToText() => JsonSerializer.Serialize(Content(), Json);

    FileContent Content()
    {
        var lines = new string[Events.Count];
        for (int i = 0; i < lines.Length; i++)
            lines[i] = Events[i].Time.ToString("R", CultureInfo.InvariantCulture) + " " + RiderCommandNames.Name(Events[i].Command);
        return new FileContent(Format, Version, Scene, LevelName, Fingerprint, Recorded, Result, lines);
    }

    /// <summary>Reads a replay file.</summary>
    /// <exception cref="InvalidDataException">The file is no replay, is damaged, or is of another version.</exception>
    /// <exception cref="IOException">It cannot be read.</exception>
    public static Replay Load(string path)
    {
        FileContent content;
        try
        {
            content = JsonSerializer.Deserialize<FileContent>(BoundedFile.ReadAllBytes(path, MaxFileBytes), Json) ?? throw new InvalidDataException("it holds null");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("it is not a replay file or it is damaged: " + JsonFault.Describe(e), e);
        }
        if (content.Format != Format) throw new InvalidDataException("it is not a replay file");
        if (content.Version != Version) throw new InvalidDataException($"it is a replay of version {content.Version}; this game reads version {Version}");
        if (string.IsNullOrEmpty(content.Scene) || string.IsNullOrEmpty(content.Fingerprint) || content.Events is null)
            throw new InvalidDataException("it is damaged: the level or the commands are missing");
        return new Replay(content.Scene, content.LevelName ?? content.Scene, content.Fingerprint, content.Recorded, content.Result, ParseEvents(content.Events));
    }

    static RiderEvent[] ParseEvents(string[] lines)
    {
        var events = new RiderEvent[lines.Length];
        double last = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            var parts = (lines[i] ?? "").Split(' ');
            if (parts.Length != 2
                || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || !double.IsFinite(time) || time < last
                || !RiderCommandNames.TryParse(parts[1], out var command))
                throw new InvalidDataException($"it is damaged: command {i + 1} is not 'SECONDS COMMAND' in time order");
            events[i] = new RiderEvent(time, command);
            last = time;
        }
        return events;
    }

    /// <summary>Why this replay cannot play on the level; null when it can.</summary>
    public string? RefusalFor(string scene, LevelFile level)
    {
        if (Scene != scene) return $"it was ridden on {LevelName} ({Scene}), not on {scene}";
        if (Fingerprint != level.Fingerprint) return $"it was ridden on another version of {LevelName}: the level has changed since";
        double seconds = LevelSeconds(level);
        string length = seconds.ToString("0.#", CultureInfo.InvariantCulture);
        long most = (long)Math.Ceiling(seconds * MaxCommandsPerSecond);
        if (Events.Count > most)
            return $"it is damaged: it holds {Events.Count} commands, more than the {most} a ride of {LevelName} ({length} s) could make";
        if (Events.Count > 0 && Events[^1].Time > seconds + EndSlackSeconds)
            return $"it is damaged: command {Events.Count} stands at {Events[^1].Time.ToString("G6", CultureInfo.InvariantCulture)} s, past the end of {LevelName} ({length} s)";
        return null;
    }

    /// <summary>How long the level lasts on the level clock: the lead-in, then the beats to its end.</summary>
    static double LevelSeconds(LevelFile level) => (level.LeadInBeats + level.EndBeat) * (double)level.SecondsPerBeat;
}
