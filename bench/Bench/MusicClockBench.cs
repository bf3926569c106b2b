using BeatRider.Engine;
using BenchmarkDotNet.Attributes;

namespace BeatRider.Bench;

/// <summary>
/// The level clock against the music as the device plays it, over a simulated two-minute level:
/// frames of jittered length (60 fps with ±40 % and a 50 ms hitch now and then), a device that
/// asks for 331 frames every 7.5 ms, is served up to 3 ms late, and plays steadily (as a sound
/// server does, at the average of those moments). The game's clock (the device's timeline, the
/// heard frame, following with eased jumps) runs beside the common approach: the music time read
/// per device buffer, 1/8 of the error taken a frame, snap past 33 ms. The set-up rides a whole
/// level of each and prints both mean and worst errors (from two seconds in, once a start from
/// the clip's top has eased in) and their ratio; the benchmarks time the clocks alone: a second
/// of frames on a runtime and clip made in the set-up.
/// </summary>
public class MusicClockBench : IDisposable
{
    const double LevelSeconds = 120;
    const double SettleSeconds = 2;
    const int RequestFrames = 331;
    const double RequestSeconds = (double)RequestFrames / AudioMixer.SampleRate;
    const double MaxLateSeconds = 0.003;
    const int FramesTimed = 60;

    ClockRig ours = null!, peers = null!;

    [GlobalSetup]
    public void Setup()
    {
        Errors oursLevel, peersLevel;
        using (var rig = new ClockRig(peers: false)) oursLevel = rig.Ride(LevelSeconds);
        using (var rig = new ClockRig(peers: true)) peersLevel = rig.Ride(LevelSeconds);
        Console.WriteLine($"// music clock: mean error {oursLevel.Mean * 1000:F3} ms, worst {oursLevel.Worst * 1000:F3} ms");
        Console.WriteLine($"// 1/8 easing, 33 ms snap: mean error {peersLevel.Mean * 1000:F3} ms, worst {peersLevel.Worst * 1000:F3} ms");
        Console.WriteLine($"// ratio (easing / music clock): mean {peersLevel.Mean / oursLevel.Mean:F1}x, worst {peersLevel.Worst / oursLevel.Worst:F1}x");
        ours = new ClockRig(peers: false);
        peers = new ClockRig(peers: true);
    }

    [GlobalCleanup]
    public void Dispose()
    {
        ours?.Dispose();
        peers?.Dispose();
        GC.SuppressFinalize(this);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = FramesTimed)]
    public double EasingWithSnap() => peers.Frames(FramesTimed);

    [Benchmark(OperationsPerInvoke = FramesTimed)]
    public double MusicClock() => ours.Frames(FramesTimed);

    public readonly record struct Errors(double Mean, double Worst);

    /// <summary>A device on a simulated clock: requests come on its steady beat, served late by a random amount.</summary>
    sealed class SimulatedDevice(Random random) : IAudioOutput
    {
        readonly float[] buffer = new float[RequestFrames * 2];
        readonly DeviceFeed feed = new();
        double nextRequest = double.NaN;
        double start;
        long firstFrame;
        public double Now;
        public long LastRequestFrames;

        /// <summary>The frame really playing at <paramref name="seconds"/>.</summary>
        public double PlayingAt(double seconds) => firstFrame + (seconds - start - MaxLateSeconds / 2) * AudioMixer.SampleRate;

        public void Pump(AudioMixer mixer)
        {
            if (double.IsNaN(nextRequest))
            {
                feed.GameFrame(mixer, Now);
                start = nextRequest = Now;
                firstFrame = mixer.FramesRendered;
            }
            while (nextRequest <= Now)
            {
                feed.Serve(buffer, Math.Min(Now, nextRequest + random.NextDouble() * MaxLateSeconds));
                LastRequestFrames = mixer.FramesRendered;
                nextRequest += RequestSeconds;
            }
            feed.GameFrame(mixer, Now);
        }

        public void Dispose() { }
    }

    /// <summary>A runtime with its music started on the simulated device, and one of the two clocks following it.</summary>
    sealed class ClockRig : IDisposable
    {
        readonly bool peers;
        readonly Random random = new(7);
        readonly Runtime runtime = new();
        readonly SimulatedDevice device;
        readonly double startClock;
        readonly long startFrame;
        readonly double startedAt;
        double now, peerClock;

        public ClockRig(bool peers)
        {
            this.peers = peers;
            runtime.Log.WriteToConsole = false;
            device = new SimulatedDevice(random);
            runtime.UseAudioOutput(device);
            var source = runtime.Create("Music").AddComponent<AudioSource>();
            source.Clip = new AudioClip("silence", new float[(int)((LevelSeconds + 5) * AudioMixer.SampleRate)], 1, AudioMixer.SampleRate);
            source.Loop = true; // timed frames may run past the level's length
            // The device runs a while before the level's music starts, as it does in the game.
            for (int i = 0; i < 120; i++) Step(1 / 60.0);
            runtime.MusicClock.Start(source, 0);
            startClock = runtime.MusicClock.Time;
            // The music starts from its first sample with the next block the device is given.
            startFrame = runtime.Audio.FramesRendered;
            startedAt = now;
        }

        public Errors Ride(double seconds)
        {
            double sum = 0, worst = 0;
            int frames = 0;
            while (now < startedAt + seconds)
            {
                double miss = Frame();
                if (now < startedAt + SettleSeconds) continue;
                sum += miss;
                worst = Math.Max(worst, miss);
                frames++;
            }
            return new Errors(sum / frames, worst);
        }

        public void Dispose() => device.Dispose();

        public double Frames(int count)
        {
            double sum = 0;
            for (int i = 0; i < count; i++) sum += Frame();
            return sum;
        }

        void Step(double dt)
        {
            now += dt;
            device.Now = now;
            runtime.Frame(dt);
        }

        /// <summary>One frame of jittered length; how far the clock is from the music as really played.</summary>
        double Frame()
        {
            double dt = 1 / 60.0 * (0.6 + 0.8 * random.NextDouble());
            if (random.NextDouble() < 0.01) dt = 0.05;
            Step(dt);
            double truth = (device.PlayingAt(now) - startFrame) / AudioMixer.SampleRate;
            double clock;
            if (peers)
            {
                double reported = (double)(device.LastRequestFrames - startFrame) / AudioMixer.SampleRate - RequestSeconds;
                peerClock += dt;
                double error = reported - peerClock;
                peerClock = Math.Abs(error) > 0.033 ? reported : peerClock + error / 8;
                clock = peerClock;
            }
            else clock = runtime.MusicClock.Time - startClock;
            return Math.Abs(clock - truth);
        }
    }
}
