using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>Once a ridden run has ended (results or lose screen), saves its replay to the data folder and hands it to the desk.</summary>
public sealed class ReplaySaver : Component
{
    ReplayDesk desk = null!;
    RideRecorder recorder = null!;
    LevelFile level = null!;
    string scene = "", recordKey = "";
    bool saved;

    /// <summary>Where the run's replay went; null until it is saved (or when it could not be).</summary>
    public string? SavedPath { get; private set; }

    public void Configure(ReplayDesk replays, RideRecorder ride, string sceneName, LevelFile ridden, string key)
    {
        (desk, recorder, scene, level, recordKey) = (replays, ride, sceneName, ridden, key);
    }

    // After the frame's routines too: the lose screen comes up from one, and a headless run stops the frame it shows.
    protected override void OnAfterFrame()
    {
        if (saved || !RunReport.HasEnded(Runtime)) return;
        saved = true;
        var run = new Replay(scene, level.Name, LevelFingerprint.Of(level), DateTimeOffset.UtcNow, RunReport.Summary(Runtime), recorder.Events.ToArray());
        desk.Finished(run);
        string folder;
        try { folder = Path.Combine(DataFolder.Path, ReplayFolder.FolderName); }
        catch (DataFolderException e)
        {
            Log.Error($"replay: not saved: {e.Message}");
            return;
        }
        SavedPath = ReplayFolder.Save(folder, recordKey, run, Log);
        if (SavedPath is not null) Log.Info($"replay saved: {SavedPath} ({run.Events.Count} commands)");
    }
}
