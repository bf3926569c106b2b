using System.Diagnostics;
using System.Numerics;
using BeatRider.Engine;
using BeatRider.Engine.Desktop;
using BeatRider.Game;

namespace BeatRider.Desktop.Tests;

/// <summary>
/// Level 1 played by the autoplayer on the real sound device on the real clock: frames at a
/// held rate from a plain loop, or in the game's window, with stalls of the game's thread in a
/// quiet stretch of the chart past the middle or where asked. Each frame notes where the music
/// is as heard and where the track is.
/// </summary>
sealed class DeviceLevelRun : IDisposable
{
    public readonly record struct Sample(double Seconds, double Heard, double Track);

    readonly Runtime runtime;
    readonly SoundDevice? device;
    readonly LevelFile level;
    readonly LevelGeometry geometry;
    readonly string content;

    /// <param name="inWindow">
    /// Play in the game's window (on the display the tests run on, or a private one), whose
    /// host opens the sound device; otherwise frames come from a plain loop, with no drawing.
    /// </param>
    /// <param name="straightIntoPlay">Start as a restart does: no lead-in, the music from where the rider is.</param>
    public DeviceLevelRun(bool inWindow = false, bool straightIntoPlay = false)
    {
        content = Path.Combine(AppContext.BaseDirectory, "content");
        level = LevelFile.Load(Path.Combine(content, GameContent.LevelFolder, "level1.json"));
        geometry = new LevelGeometry(level);
        runtime = new Runtime(GameScenes.Create(new GameOptions { Autoplay = AutoplayMode.Full }));
        runtime.Log.WriteToConsole = false;
        GameScenes.PrepareContent(runtime, content);
        SceneChangeParam.For(runtime).StraightIntoPlay = straightIntoPlay;
        if (!inWindow)
        {
            device = new SoundDevice(runtime);
            Assert.True(device.DeviceOpened, "the sound device did not open");
        }
        runtime.Scenes.LoadNow("Level1");
    }

    public Stopwatch Clock { get; } = Stopwatch.StartNew();
    public List<Sample> Samples { get; } = new();
    public string? Summary { get; private set; }
    public double? StalledAt { get; private set; }
    public Runtime Runtime => runtime;
    public AudioSource Music => GameManager.instance.mainMusic;

    /// <summary>How often the device's timeline saw the device slip (underruns), as of the last frame.</summary>
    public int DeviceSlips { get; private set; }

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
        plan = new Plan(level.ParseChart(), 60.0 / level.Tempo, stalls, stallsAt, untilHeard);
        probe = runtime.Create("Device run probe").AddComponent<FrameProbe>();
        probe.Watch = Clock;
        if (device is null) PlayInWindow(framesPerSecond);
        else PlayInLoop(framesPerSecond);
    }

    sealed record Plan(IReadOnlyList<ChartNote> Notes, double BeatSeconds, double[] Stalls, double[]? StallsAt, double UntilHeard);

    Plan plan = null!;
    FrameProbe probe = null!;
    bool done;
    bool deviceSeen;

    void PlayInLoop(int framesPerSecond)
    {
        double frameSeconds = 1.0 / framesPerSecond;
        double last = Clock.Elapsed.TotalSeconds, next = last;
        while (Clock.Elapsed.TotalSeconds < 300 && !done)
        {
            double now = Clock.Elapsed.TotalSeconds;
            runtime.Frame(now - last);
            last = now;
            AfterFrame();
            next += frameSeconds;
            WaitUntil(next);
        }
    }

    void PlayInWindow(int framesPerSecond)
    {
        using var display = TestDisplay.Open();
        runtime.Settings = Settings.InMemory(new SettingsValues { FrameRateLimit = framesPerSecond });
        new DesktopHost(runtime, new DesktopHostOptions
        {
            FontsFolder = Path.Combine(content, "fonts"),
            AfterFrame = () =>
            {
                AfterFrame();
                if (done) runtime.App.Quit();
            },
        }).Run();
        Assert.True(deviceSeen, "the window's host did not open the sound device");
    }

    /// <summary>
    /// Once the frame is through: the sample of the moment the game took the music's position
    /// (with the track where the frame left it), then a stall where one is due, or the end.
    /// </summary>
    void AfterFrame()
    {
        if (runtime.AudioOutput is RaylibAudioOutput output)
        {
            deviceSeen = true;
            DeviceSlips = output.Feed.Timeline.Slips;
        }
        if ((Summary = RunReport.Summary(runtime)) is not null || Clock.Elapsed.TotalSeconds > 300) done = true;
        if (done || probe.Taken is not { } taken) return;
        probe.Taken = null;
        double heard = taken.Heard;
        Samples.Add(new Sample(taken.Seconds, heard, TrackPosition()));
        if (heard > plan.UntilHeard)
        {
            done = true;
            return;
        }
        bool due = StallsAt.Count < plan.Stalls.Length &&
                   (plan.StallsAt is null ? heard > 45 && IsQuiet(plan.Notes, heard / plan.BeatSeconds) : heard >= plan.StallsAt[StallsAt.Count]);
        if (!due) return;
        StallsAt.Add(heard);
        StalledAt ??= heard;
        Thread.Sleep(TimeSpan.FromSeconds(plan.Stalls[StallsAt.Count - 1]));
    }

    /// <summary>Takes the music's position as heard and the moment, early in the frame, right after the music clock moved.</summary>
    sealed class FrameProbe : Component
    {
        public Stopwatch Watch = null!;
        public (double Seconds, double Heard)? Taken;

        protected override void OnFrame()
        {
            var clock = Runtime.MusicClock;
            Taken = clock.FollowingMusic ? (Watch.Elapsed.TotalSeconds, clock.HeardPosition) : null;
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
        device?.Dispose();
    }
}
