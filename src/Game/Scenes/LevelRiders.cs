using System.Numerics;
using BeatRider.Engine;
using static BeatRider.Game.Ui;

namespace BeatRider.Game;

/// <summary>
/// Who rides a level: the player, whose commands are recorded for the run's replay (the
/// autoplayer plays through the player's keys and is recorded too), or a queued replay, which
/// drives the bike while the start-up screens are walked as in idle autoplay.
/// </summary>
public static class LevelRiders
{
    public static void Attach(Runtime rt, Ui ui, GameOptions options, LevelFile level, GameManager gm, CarController car, IReadOnlyList<NodeObject> taps, IReadOnlyList<HoldCollider> holds)
    {
        var desk = ReplayDesk.For(rt);
        gm.replays = desk;
        var scene = rt.Scenes.ActiveName;
        gm.RecordKey = options.RecordKey ?? scene;
        // The run's replay carries the fingerprint by the time the score is sent; worked out afresh only without one.
        gm.SetBoard(level.Name, () => desk.LastRun is { } run && run.Scene == scene ? run.Fingerprint : level.Fingerprint);
        if (desk.TakeQueued(scene, level, rt.Log) is { } replay)
        {
            car.Playback = new ReplayPlayback(replay);
            gm.IsReplay = true;
            // Watched to its end, the replay is the one "Watch replay" plays again.
            desk.Finished(replay);
            rt.Create("AutoPlayer").AddComponent<AutoPlayer>().Configure(AutoplayMode.Idle, 0, car, taps, holds);
            Badge(ui);
            rt.Log.Info($"replay of {replay.LevelName} ridden {replay.Recorded:yyyy-MM-dd HH:mm} UTC: {replay.Events.Count} commands");
            return;
        }
        // A practice run keeps no replay: played back, it could be taken for a real run.
        if (!gm.IsPractice)
        {
            car.Recorder = new RideRecorder();
            rt.Create("ReplaySaver").AddComponent<ReplaySaver>().Configure(desk, car.Recorder, scene, level, gm.RecordKey);
        }
        if (options.Autoplay == AutoplayMode.Off) return;
        rt.Create("AutoPlayer").AddComponent<AutoPlayer>().Configure(options.Autoplay, options.AutoplayOffsetMs, car, taps, holds);
        rt.Create("AutoNickname").AddComponent<AutoNickname>();
    }

    /// <summary>"REPLAY" at the top of the screen, so that nobody takes it for their own ride.</summary>
    static void Badge(Ui ui)
    {
        var canvas = ui.Canvas("ReplayCanvas", sortOrder: 5);
        ui.Text(canvas, "ReplayBadge", "REPLAY", At.Top, new Vector2(0, -14), new Vector2(240, 40), 30, color: new Color(1, 0.8f, 0.3f));
    }
}
