using BeatRider.Engine;
using BenchmarkDotNet.Attributes;

namespace BeatRider.Bench;

/// <summary>
/// The level clock against the music as the device plays it, over a simulated two-minute level:
/// frames of jittered length (60 fps with ±40 % and a 50 ms hitch now and then), a device that
/// asks for 331 frames every 7.5 ms, is served up to 3 ms late, and plays steadily (as a sound
/// server does, at the average of those moments). The game's clock (the device's timeline, the
/// heard frame, following with eased jumps) runs beside the common approach: the music time read
/// per device buffer, 1/8 of the error taken a frame, snap past 33 ms. The set-up prints both
/// mean and worst errors and their ratio; the benchmarks time a whole level.
/// </summary>
public class MusicClockBench
{
    const double LevelSeconds = 120;
    const int RequestFrames = 331;
    const double RequestSeconds = (double)RequestFrames / AudioMixer.SampleRate;
    const double MaxLateSeconds = 0.003;

    [GlobalSetup]
    public void Report()
    {
        var ours = Simulate(peers: false);
        var peers = Simulate(peers: true);
        Console.WriteLine($"// music clock: mean error {ours.Mean * 1000:F3} ms, worst {ours.Worst * 1000:F3} ms");
        Console.WriteLine($"// 1/8 easing, 33 ms snap: mean error {peers.Mean * 1000:F3} ms, worst {peers.Worst * 1000:F3} ms");
        Console.WriteLine($"// ratio (easing / music clock): mean {peers.Mean / ours.Mean:F1}x, worst {peers.Worst / ours.Worst:F1}x");
    }

    [Benchmark(Baseline = true)]
    public double EasingWithSnap() => Simulate(peers: true).Mean;

    [Benchmark]
    public double MusicClock() => Simulate(peers: false).Mean;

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

    static Errors Simulate(bool peers)
    {
        var random = new Random(7);
        var runtime = new Runtime();
        runtime.Log.WriteToConsole = false;
        var device = new SimulatedDevice(random);
        runtime.UseAudioOutput(device);
        var source = runtime.Create("Music").AddComponent<AudioSource>();
        source.Clip = new AudioClip("silence", new float[(int)((LevelSeconds + 5) * AudioMixer.SampleRate)], 1, AudioMixer.SampleRate);

        double now = 0, sum = 0, worst = 0, peerClock = 0;
        int frames = 0;
        // The device runs a while before the level's music starts, as it does in the game.
        for (int i = 0; i < 120; i++)
        {
            now += 1 / 60.0;
            device.Now = now;
            runtime.Frame(1 / 60.0);
        }
        runtime.MusicClock.Start(source, 0);
        double startClock = runtime.MusicClock.Time;
        long startFrame = runtime.Audio.HeardFrame;
        while (now < LevelSeconds)
        {
            double dt = 1 / 60.0 * (0.6 + 0.8 * random.NextDouble());
            if (random.NextDouble() < 0.01) dt = 0.05;
            now += dt;
            device.Now = now;
            runtime.Frame(dt);
            // The music started at the frame heard at the start; where it really is now.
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
            double miss = Math.Abs(clock - truth);
            sum += miss;
            worst = Math.Max(worst, miss);
            frames++;
        }
        return new Errors(sum / frames, worst);
    }
}
