using System.Globalization;
using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Collects the notes placed while a level is authored and writes them into its level file as
/// its chart. Each note lands on the music's beat at the moment it is placed, snapped to a
/// quarter beat, in the lane it was placed in; two lanes on one beat make a chord. The chart is
/// written when the music ends and when the author finishes (Escape).
/// </summary>
public sealed class ChartRecorder : Component
{
    /// <summary>Placed notes snap to this grid, in beats.</summary>
    public const float SnapBeats = 0.25f;

    public MusicPosition music = null!;
    public LevelFile level = null!;
    public LevelGeometry geometry = null!;
    public string levelPath = "";
    public AuthorMode mode;
    public UIText? status;
    public Key finishKey = Key.Escape;
    /// <summary>How long after the sound its placer reacts; a note goes back by this much.</summary>
    public float lagSeconds;

    // The scene's recorder, for the run's report and the save on exit; set as it is created.
    static ChartRecorder? current;

    readonly SortedDictionary<float, int[]> notes = new();
    bool wasPlaying;
    bool unsaved;
    int shownCount = -1;
    string? saveProblem;

    /// <summary>Notes recorded so far, in beat order.</summary>
    public IEnumerable<ChartNote> Notes => notes.Select(n => new ChartNote(n.Key, n.Value, 0));

    public int Count => notes.Count;

    /// <summary>Notes placed outside the music (before it, after the level's end, or on a beat already full).</summary>
    public int Dropped { get; private set; }

    /// <summary>Set once the chart has been written after the music ended.</summary>
    public bool Finished { get; private set; }

    /// <summary>Where the last save went, for the headless report.</summary>
    public string? SavedTo { get; private set; }

    /// <summary>Takes a note copy: records its beat and lane and moves it to where the chart puts it, or removes it.</summary>
    public void Place(PlacedNote note)
    {
        ArgumentNullException.ThrowIfNull(note);
        var copy = note.Owner;
        float beat = MathF.Round((float)(music.BeatAt(music.Seconds - lagSeconds) / SnapBeats)) * SnapBeats;
        int lane = Math.Clamp((int)MathF.Round(copy.Transform.Position.Y - LevelGeometry.WeaponOffset.Y), 0, ChartNote.LaneCount - 1);
        if (!music.IsPlaying || beat < 0 || beat >= level.EndBeat || !TryAdd(beat, lane))
        {
            Dropped++;
            Remove(copy);
            return;
        }
        copy.Transform.Position = new Vector3(geometry.XOfBeat(beat), LevelGeometry.NoteY(lane), 0);
        unsaved = true;
    }

    protected override void OnCreated() => current = this;

    static ChartRecorder? Of(Runtime runtime) =>
        current is { IsRemoved: false } recorder && recorder.Owner.Runtime == runtime ? recorder : null;

    bool TryAdd(float beat, int lane)
    {
        if (!notes.TryGetValue(beat, out var lanes))
        {
            notes[beat] = [lane];
            return true;
        }
        if (lanes.Length > 1 || lanes[0] == lane) return false;
        notes[beat] = [lanes[0], lane];
        return true;
    }

    protected override void OnFrame()
    {
        bool playing = music.IsPlaying;
        if (wasPlaying && !playing && !music.IsPaused)
        {
            Finished = true;
            Save();
        }
        wasPlaying = playing;
        if (Input.GetKeyDown(finishKey))
        {
            Save();
            Runtime.App.Quit();
        }
        if (shownCount != notes.Count) ShowStatus();
    }

    /// <summary>Writes the chart when notes were placed since the last write; a failure is logged and shown, and the notes are kept.</summary>
    public void Save()
    {
        if (!unsaved) return;
        try
        {
            ChartWriter.Write(levelPath, Notes);
            unsaved = false;
            saveProblem = null;
            SavedTo = levelPath;
            Log.Info($"chart of {notes.Count} notes written to {levelPath}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            saveProblem = e.Message;
            Log.Error($"the chart could not be written to {levelPath}: {LogText.Escape(e.Message)}");
        }
        ShowStatus();
    }

    /// <summary>Saves the recorder of the runtime's scene, if there is one with notes not yet written (when the window closes).</summary>
    public static void SaveOpen(Runtime runtime) => Of(runtime)?.Save();

    /// <summary>Whether the runtime's scene holds placed notes that could not be written (the run then ends as failed).</summary>
    public static bool LeftUnsaved(Runtime runtime) => Of(runtime) is { unsaved: true };

    void ShowStatus()
    {
        shownCount = notes.Count;
        if (status is null) return;
        var count = notes.Count.ToString(CultureInfo.InvariantCulture);
        status.Text = saveProblem is not null ? $"NOT SAVED: {saveProblem}"
            : SavedTo is not null && !unsaved ? $"{count} notes saved to {Path.GetFileName(levelPath)}" + (Finished ? "   Esc to quit" : "")
            : $"{count} notes placed";
    }

    /// <summary>The line a headless authoring run prints once the chart is written; null until then.</summary>
    public static string? Summary(Runtime runtime)
    {
        var recorder = Of(runtime);
        if (recorder is null || !recorder.Finished) return null;
        var mode = recorder.mode.ToString().ToLowerInvariant();
        return recorder.SavedTo is { } path
            ? $"authored: {recorder.Count} notes by {mode} written to {path} ({recorder.Dropped} dropped)"
            : $"authored: nothing written, {recorder.Count} notes by {mode}" + (recorder.saveProblem is { } why ? $": {why}" : "");
    }
}
