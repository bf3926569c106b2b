namespace BeatRider.Engine.Tests;

/// <summary>
/// The level clock on a simulated device that is served late at random: it keeps to the music as
/// really played at any frame rate, across a stall, a pause and an audio offset, and runs on game
/// time where there is no music.
/// </summary>
public class MusicClockTests
{
    const double Rate = AudioMixer.SampleRate;

    sealed class Rig : IDisposable
    {
        public readonly Runtime Runtime = new();
        public readonly SimulatedDevice Device;
        public readonly AudioSource Music;
        public readonly Random Jitter = new(5);
        public double ClockAtStart;
        public double CueStart;
        public double Worst;

        public Rig(double clipSeconds = 120, int offsetMs = 0, double deviceRateError = 0)
        {
            Device = new(331, 0.004, seed: 3, deviceRateError);
            Runtime.Log.WriteToConsole = false;
            Runtime.Settings = Settings.InMemory(new SettingsValues { AudioOffsetMs = offsetMs });
            Runtime.UseAudioOutput(Device);
            Music = Runtime.Create("Music").AddComponent<AudioSource>();
            Music.Clip = new AudioClip("music", new float[(int)(clipSeconds * Rate)], 1, AudioMixer.SampleRate);
        }

        public MusicClock Clock => Runtime.MusicClock;

        public void Dispose() => Device.Dispose();

        public void Frame(double seconds)
        {
            Device.Now += seconds;
            Runtime.Frame(seconds);
        }

        /// <summary>
        /// Starts the music once the device has run a while, as it has by the time a level's music
        /// starts, and lets the clock ease onto it (a start from the clip's top leaves it ahead by the output's lead).
        /// </summary>
        public void Start(double position = 0)
        {
            for (int i = 0; i < 120; i++) Frame(1 / 60.0);
            Clock.Start(Music, position);
            ClockAtStart = Clock.Time;
            CueStart = Music.Time;
            for (int i = 0; i < 120; i++) Frame(1 / 60.0);
        }

        /// <summary>Where the player really hears the music now, by the device's own beat.</summary>
        public double TruePosition() =>
            CueStart + (double)Music.Voice.ReadHeard(Device.PlayingAt(Device.Now)).ElapsedFrames / Rate - Clock.OffsetSeconds;

        /// <summary>Frames of jittered length (±40 %) at a frame rate, checking the clock against the music each frame.</summary>
        public void Play(double seconds, int framesPerSecond)
        {
            double end = Device.Now + seconds;
            while (Device.Now < end)
            {
                double before = Clock.Time;
                Frame(1.0 / framesPerSecond * (0.6 + 0.8 * Jitter.NextDouble()));
                Assert.True(Clock.Time >= before, "the clock went back");
                Check();
            }
        }

        public void Check() => Worst = Math.Max(Worst, Math.Abs(Clock.Time - ClockAtStart - TruePosition()));
    }

    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(300)]
    public void The_clock_keeps_to_the_music_as_played_at_any_frame_rate(int framesPerSecond)
    {
        using var rig = new Rig();
        rig.Start();
        rig.Play(60, framesPerSecond);
        Assert.True(rig.Clock.FollowingMusic);
        Assert.InRange(rig.Worst, 0, 0.001);
    }

    [Theory]
    [InlineData(500e-6)]
    [InlineData(-500e-6)]
    [InlineData(50e-6)]
    public void On_a_device_whose_clock_runs_fast_or_slow_the_clock_keeps_to_the_music_all_ride(double rateError)
    {
        using var rig = new Rig(clipSeconds: 200, deviceRateError: rateError);
        rig.Start();
        rig.Play(150, 60);
        Assert.True(rig.Clock.FollowingMusic);
        Assert.InRange(rig.Worst, 0, 0.001);
        Assert.Equal(0, rig.Device.Feed.Timeline.Slips);
    }

    [Fact]
    public void Across_a_stall_the_music_waits_for_the_game_and_no_offset_is_left()
    {
        using var rig = new Rig();
        rig.Start();
        rig.Play(10, 60);
        double heardBefore = rig.TruePosition();
        rig.Frame(2.0); // the game's thread stalls for two seconds; the frame is clamped
        rig.Check();
        double ranOn = rig.TruePosition() - heardBefore;
        Assert.InRange(ranOn, DeviceFeed.RunOnSeconds - 0.02, DeviceFeed.RunOnSeconds + 0.03);
        rig.Play(10, 60);
        Assert.InRange(rig.Worst, 0, 0.001);
    }

    [Theory]
    [InlineData(0.3, true)]
    [InlineData(0.3, false)]
    [InlineData(2.0, false)]
    public void After_the_whole_process_stops_the_clock_never_runs_ahead_of_the_music_as_played(double stopSeconds, bool deviceAsksFirst)
    {
        using var rig = new Rig();
        rig.Start();
        rig.Play(30, 60);
        rig.Device.StopProcess(stopSeconds, rig.Runtime.Audio, deviceAsksFirst);
        rig.Runtime.Frame(stopSeconds);
        double ahead = 0;
        for (int i = 0; i < 120; i++)
        {
            ahead = Math.Max(ahead, rig.Clock.Time - rig.ClockAtStart - rig.TruePosition());
            rig.Frame(1 / 60.0);
        }
        // Ahead by no more than the scatter of the device's requests (before the fix: the whole stop).
        Assert.InRange(ahead, double.NegativeInfinity, 0.002);
        rig.Worst = 0;
        rig.Play(5, 60);
        Assert.InRange(rig.Worst, 0, 0.001);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.02)]  // the rider a step past the trigger
    public void A_start_near_the_top_plays_the_first_sample_and_the_clock_eases_onto_the_music_without_stopping(double position)
    {
        using var rig = new Rig();
        for (int i = 0; i < 120; i++) rig.Frame(1 / 60.0);
        rig.Clock.Start(rig.Music, position);
        long renderedAtStart = rig.Runtime.Audio.FramesRendered;
        double clockAtStart = rig.Clock.Time;
        rig.Frame(1 / 60.0);
        Assert.Equal(rig.Runtime.Audio.FramesRendered - renderedAtStart, rig.Music.Voice.TimeFrames); // nothing skipped

        double slowest = double.MaxValue;
        for (int i = 0; i < 90; i++)
        {
            double before = rig.Clock.Time;
            rig.Frame(1 / 60.0);
            slowest = Math.Min(slowest, (rig.Clock.Time - before) * 60);
        }
        Assert.InRange(slowest, 0.5, 1.0);  // slower for a while, never standing still
        double behind = rig.Clock.Time - clockAtStart - (rig.TruePosition() - position);
        Assert.InRange(Math.Abs(behind), 0, 0.001);
    }

    [Fact]
    public void A_pause_and_resume_leave_the_clock_where_the_music_is()
    {
        using var rig = new Rig();
        rig.Start();
        rig.Play(5, 60);
        rig.Runtime.Time.TimeScale = 0;
        rig.Music.Pause();
        rig.Play(1, 60);
        double heldAt = rig.Clock.Time;
        rig.Play(1, 60);
        Assert.Equal(heldAt, rig.Clock.Time, 6);
        rig.Runtime.Time.TimeScale = 1;
        rig.Music.UnPause();
        rig.Play(5, 60);
        Assert.InRange(rig.Worst, 0, 0.001);
    }

    [Theory]
    [InlineData(40, 0.0)]     // near enough the top: the clip plays whole and the clock eases
    [InlineData(250, 0.250)]  // a long offset: the clip starts that much further in
    public void With_an_audio_offset_the_clock_keeps_to_what_the_player_hears(int offsetMs, double startsAt)
    {
        using var rig = new Rig(offsetMs: offsetMs);
        rig.Start();
        Assert.Equal(startsAt, rig.CueStart, 3);
        rig.Play(10, 60);
        Assert.InRange(rig.Worst, 0, 0.001);
        Assert.Equal(rig.Clock.Time - rig.ClockAtStart, rig.Clock.HeardPosition, 0.001);
    }

    [Fact]
    public void Before_the_music_and_after_its_end_the_clock_runs_on_game_time()
    {
        using var rig = new Rig(clipSeconds: 3); // Start lets two seconds of it play
        rig.Runtime.Time.TimeScale = 0.5f;
        for (int i = 0; i < 60; i++) rig.Frame(1 / 60.0);
        Assert.Equal(0.5, rig.Clock.Time, 6);
        Assert.False(rig.Clock.FollowingMusic);

        rig.Runtime.Time.TimeScale = 1;
        rig.Start();
        rig.Play(0.5, 60);
        Assert.True(rig.Clock.FollowingMusic);
        rig.Play(1.5, 60);
        Assert.False(rig.Clock.FollowingMusic);
        double after = rig.Clock.Time;
        rig.Frame(0.25);
        Assert.Equal(after + 0.25, rig.Clock.Time, 6);
    }

    [Theory]
    [InlineData(0.030, 0)]
    [InlineData(0.004, 0)]
    [InlineData(-0.004, 500e-6)]
    public void The_device_timeline_sees_through_late_requests_and_follows_a_device_that_slipped(double slip, double rateError)
    {
        using var rig = new Rig(deviceRateError: rateError);
        rig.Start();
        var timeline = rig.Device.Feed.Timeline;
        double worst = 0;
        for (int i = 0; i < 30 * 60; i++)
        {
            rig.Frame(1 / 60.0);
            worst = Math.Max(worst, Math.Abs(timeline.PlayingAt(rig.Device.Now) - rig.Device.PlayingAt(rig.Device.Now)) / Rate);
        }
        Assert.InRange(worst, 0, 0.0006);

        rig.Device.Slip = slip;
        rig.Play(1, 60);
        Assert.InRange(Math.Abs(timeline.PlayingAt(rig.Device.Now) - rig.Device.PlayingAt(rig.Device.Now)) / Rate, 0, 0.001);
    }
}
