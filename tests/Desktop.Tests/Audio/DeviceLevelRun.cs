using System.Diagnostics;
using System.Numerics;
using BeatRider.Engine;
using BeatRider.Engine.Desktop;
using BeatRider.Game;

namespace BeatRider.Desktop.Tests;

/// <summary>
/// Level 1 played by the autoplayer on the real sound device, one frame at a time at a held
/// frame rate on the real clock, with one stall of the game's thread in a quiet stretch of the
/// chart past the middle. Each frame notes where the music is as heard and where the track is.
/// </summary>
sealed class DeviceLevelRun : IDisposable
{
    public readonly record struct Sample(double Seconds, double Heard, double Track);

    readonly Runtime runtime;
    readonly SoundDevice device;
    readonly LevelFile level;
    readonly LevelGeometry geometry;

    public DeviceLevelRun()
    {
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        level = LevelFile.Load(Path.Combine(content, GameContent.LevelFolder, "level1.json"));
        geometry = new LevelGeometry(level);
        runtime = new Runtime(GameScenes.Create(new GameOptions { Autoplay = AutoplayMode.Full }));
        runtime.Log.WriteToConsole = false;
        GameScenes.PrepareContent(runtime, content);
        device = new SoundDevice(runtime);
        Assert.True(device.DeviceOpened, "the sound device did not open");
        runtime.Scenes.LoadNow("Level1");
    }

    public Stopwatch Clock { get; } = Stopwatch.StartNew();
    public List<Sample> Samples { get; } = new();
    public string? Summary { get; private set; }
    public double? StalledAt { get; private set; }
    public Runtime Runtime => runtime;
    public AudioSource Music => GameManager.instance.mainMusic;

    /// <summary>How often the device's timeline saw the device slip (underruns).</summary>
    public int DeviceSlips => ((RaylibAudioOutput)device.Output).Feed.Timeline.Slips;

    /// <summary>Where in the music each stall came, in turn.</summary>
    public List<double> StallsAt { get; } = new();

    /// <summary>Plays to the results, or until the music is heard at <paramref name="untilHeard"/> seconds.</summary>
    public void Play(int framesPerSecond, double stallSeconds, double untilHeard = double.MaxValue) =>
        Play(framesPerSecond, [stallSeconds], untilHeard);

    /// <summary>
    /// Plays with a stall of the game's thread for each of <paramref name="stalls"/> seconds, in
    /// a quiet stretch past the middle, or (<paramref name="stallsAt"/>) where the music is heard at those seconds.
    /// </summary>
    public void Play(int framesPerSecond, double[] stalls, double untilHeard = double.MaxValue, double[]? stallsAt = null)
    {
        var notes = level.ParseChart();
        double beatSeconds = 60.0 / level.Tempo;
        double frameSeconds = 1.0 / framesPerSecond;
        double last = Clock.Elapsed.TotalSeconds, next = last;
        while (Clock.Elapsed.TotalSeconds < 300)
        {
            double now = Clock.Elapsed.TotalSeconds;
            runtime.Frame(now - last);
            last = now;
            var clock = runtime.MusicClock;
            if (clock.FollowingMusic)
            {
                double heard = clock.HeardPosition;
                Samples.Add(new Sample(now, heard, TrackPosition()));
                if (heard > untilHeard) return;
                bool due = StallsAt.Count < stalls.Length &&
                           (stallsAt is null ? heard > 45 && IsQuiet(notes, heard / beatSeconds) : heard >= stallsAt[StallsAt.Count]);
                if (due)
                {
                    StallsAt.Add(heard);
                    StalledAt ??= heard;
                    Thread.Sleep(TimeSpan.FromSeconds(stalls[StallsAt.Count - 1]));
                }
            }
            if ((Summary = RunReport.Summary(runtime)) is not null) return;
            next += frameSeconds;
            WaitUntil(next);
        }
    }

    /// <summary>Where the track says the music is: the weapon point's distance past beat 0, in seconds.</summary>
    double TrackPosition()
    {
        var rider = CarController.instance;
        float weaponX = rider.Transform.TransformPoint(new Vector3(LevelGeometry.WeaponOffset, 0)).X;
        return (weaponX - geometry.BeatZeroX) / geometry.RiderSpeed;
    }

    /// <summary>No note, nor hold, from half a beat back to two beats on.</summary>
    static bool IsQuiet(IReadOnlyList<ChartNote> notes, double beat) =>
        notes.All(n => n.Beat + n.HoldBeats < beat - 0.5 || n.Beat > beat + 2);

    void WaitUntil(double seconds)
    {
        double left = seconds - Clock.Elapsed.TotalSeconds;
        if (left > 0.002) Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015));
        while (Clock.Elapsed.TotalSeconds < seconds) Thread.SpinWait(50);
    }

    public void Dispose()
    {
        device.Dispose();
    }
}
