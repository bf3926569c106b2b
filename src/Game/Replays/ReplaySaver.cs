using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>Once a ridden run has ended (results or lose screen), saves its replay to the data folder and hands it to the desk.</summary>
public sealed class ReplaySaver : Component
{
    ReplayDesk desk = null!;
    RideRecorder recorder = null!;
    LevelFile level = null!;
    string scene = "", recordKey = "", fingerprint = "";
    bool saved;

    public void Configure(ReplayDesk replays, RideRecorder ride, string sceneName, LevelFile ridden, string key)
    {
        (desk, recorder, scene, level, recordKey) = (replays, ride, sceneName, ridden, key);
        // Taken as the level loads (by then its preparation has taken it): the run's end is a frame that must not wait for it.
        fingerprint = level.Fingerprint;
    }

    // After the frame's routines too: the lose screen comes up from one, and a headless run stops the frame it shows.
    protected override void OnAfterFrame()
    {
        if (saved || !RunReport.HasEnded(Runtime)) return;
        saved = true;
        var run = new Replay(scene, level.Name, fingerprint, DateTimeOffset.UtcNow, RunReport.Summary(Runtime), recorder.Events.ToArray());
        desk.Finished(run);
        string folder;
        try { folder = Path.Combine(DataFolder.Path, ReplayFolder.FolderName); }
        catch (DataFolderException e)
        {
            Log.Error($"replay: not saved: {e.Message}");
            return;
        }
        Save(run, folder);
    }

    // A method of its own: the closure it makes would otherwise be made on every frame's early return.
    void Save(Replay run, string folder)
    {
        var (log, key) = (Log, recordKey);
        Runtime.Files.Queue("replay: saving", () =>
        {
            if (ReplayFolder.Save(folder, key, run, log) is { } path) log.Info($"replay saved: {path} ({run.Events.Count} commands)");
        });
    }
}
