using System.Runtime.CompilerServices;
using System.Text.Json;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The runs not yet on the leaderboard, in <c>submissions.json</c> in the data folder: every
/// finished run is written here before it is sent and taken out once the board confirms it, so a
/// run survives a server that is away, a closed game and a crash. Each change replaces the file
/// whole, on the runtime's file writer: the list can hold many replays, and the write waits for
/// the disk, neither of which the frame that sends a score should wait for. A file that cannot be written is said once in the log; the runs then wait in memory
/// for this session. A damaged file is kept aside as <c>submissions.json.damaged</c>.
/// </summary>
public sealed class SubmissionQueue
{
    public const string FileName = "submissions.json";
    const int Version = 1;

    /// <summary>Runs kept at most; past that the oldest goes, with a log line (a board away for months).</summary>
    public const int MaxRuns = 200;

    /// <summary>Far above what <see cref="MaxRuns"/> replays take; a bigger file is not ours.</summary>
    const int MaxFileBytes = 64 * 1024 * 1024;

    static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };
    static readonly ConditionalWeakTable<Runtime, SubmissionQueue> Queues = new();

    readonly string path;
    readonly Log log;
    readonly BackgroundFiles files;
    readonly List<PendingRun> runs;
    bool writeFailed; // the writer's own

    SubmissionQueue(string path, Log log, BackgroundFiles files)
    {
        this.path = path;
        this.log = log;
        this.files = files;
        runs = Read();
    }

    /// <summary>The session's queue, read from the data folder once.</summary>
    public static SubmissionQueue For(Runtime rt) => Queues.GetValue(rt, r => new SubmissionQueue(Path.Combine(DataFolder.Path, FileName), r.Log, r.Files));

    public IReadOnlyList<PendingRun> Runs => runs;

    public void Add(PendingRun run)
    {
        runs.Add(run);
        if (runs.Count > MaxRuns)
        {
            log.Error($"leaderboard: more than {MaxRuns} scores wait to be sent; the oldest ({runs[0].LevelName}, {runs[0].Score}) is dropped");
            runs.RemoveAt(0);
        }
        Write();
    }

    public void Remove(string id)
    {
        if (runs.RemoveAll(r => r.Id == id) > 0) Write();
    }

    /// <summary>Counts a failed try and sets when the run is tried again.</summary>
    public void Postpone(string id, DateTimeOffset nextTry)
    {
        int i = runs.FindIndex(r => r.Id == id);
        if (i < 0) return;
        runs[i] = runs[i] with { Tries = runs[i].Tries + 1, NextTry = nextTry };
        Write();
    }

    /// <summary>Makes every run due at once (in memory: the file's times matter only to a session that never tries).</summary>
    public void AllDueNow()
    {
        var now = DateTimeOffset.UtcNow;
        for (int i = 0; i < runs.Count; i++)
            if (runs[i].NextTry > now) runs[i] = runs[i] with { NextTry = now };
    }

    /// <summary>The run to send next: the one due first.</summary>
    public PendingRun? Next()
    {
        PendingRun? next = null;
        foreach (var run in runs)
            if (next is null || run.NextTry < next.NextTry) next = run;
        return next;
    }

    sealed record FileContent(int Version, List<PendingRun>? Runs);

    List<PendingRun> Read()
    {
        if (!File.Exists(path)) return [];
        try
        {
            var content = JsonSerializer.Deserialize<FileContent>(BoundedFile.ReadAllBytes(path, MaxFileBytes), Json) ?? throw new InvalidDataException("it holds null");
            if (content.Version != Version) throw new InvalidDataException($"it is version {content.Version}, not {Version}");
            var kept = (content.Runs ?? []).Where(r => r is { Id: not null, Board: not null, Name: not null, Grade: not null, LevelName: not null }).ToList();
            if (kept.Count > 0) log.Info($"leaderboard: {kept.Count} score(s) from earlier wait to be sent");
            return kept;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var aside = path + ".damaged";
            try { File.Move(path, aside, overwrite: true); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = "(could not be moved: " + LogText.Escape(moveError.Message) + ")"; }
            log.Error($"leaderboard: {path} could not be read ({LogText.Escape(e.Message)}); kept aside as {aside}");
            return [];
        }
    }

    void Write()
    {
        // The list as it stands (its runs do not change): the frame may change the list before the writer gets to it.
        var content = new FileContent(Version, [.. runs]);
        files.Queue("leaderboard: writing the scores to send", () =>
        {
            try
            {
                AtomicFile.Write(path, file => JsonSerializer.Serialize(file, content, Json));
                writeFailed = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!writeFailed) log.Error($"leaderboard: the scores to send could not be written to {path} ({LogText.Escape(e.Message)}); they wait in memory until the game closes");
                writeFailed = true;
            }
        });
    }
}
