namespace BeatRider.Engine.Tests;

/// <summary>
/// A sound device on a simulated real clock (<see cref="Now"/>, set by the test before each
/// frame): it asks for a fixed number of frames on a steady beat, and each request is served up
/// to <paramref name="maxLateSeconds"/> late, as a busy machine serves a device's thread. It
/// plays every frame at a steady rate, as a sound server does, half that lateness after its
/// beat, so which frame is really playing at any time is known exactly. Its clock runs
/// <paramref name="rateError"/> (a fraction) fast against ours, as no real device's runs true.
/// </summary>
sealed class SimulatedDevice(int requestFrames, double maxLateSeconds, int seed, double rateError = 0) : IAudioOutput
{
    readonly double Rate = AudioMixer.SampleRate * (1 + rateError);
    readonly Random random = new(seed);
    readonly float[] buffer = new float[requestFrames * 2];
    double nextRequest = double.NaN;
    double start;
    long firstFrame;

    public DeviceFeed Feed { get; } = new();
    public double Now { get; set; }

    /// <summary>Added to every request from now on: the device itself slipped back.</summary>
    public double Slip { get; set; }

    public void Pump(AudioMixer mixer)
    {
        if (double.IsNaN(nextRequest))
        {
            Feed.GameFrame(mixer, Now);
            start = nextRequest = Now;
            firstFrame = mixer.FramesRendered;
        }
        while (nextRequest + Slip <= Now)
        {
            double served = Math.Min(Now, nextRequest + Slip + random.NextDouble() * maxLateSeconds);
            Feed.Serve(buffer, served);
            nextRequest += requestFrames / Rate;
        }
        Feed.GameFrame(mixer, Now);
    }

    /// <summary>
    /// The whole process stops for <paramref name="seconds"/> (a debugger, a suspended machine):
    /// neither thread runs, the device plays out what it was given and waits, and on resume asks
    /// again from where it ran dry: at once, or a moment after the game's first frame.
    /// </summary>
    public void StopProcess(double seconds, AudioMixer mixer, bool deviceAsksFirst)
    {
        Now += seconds;
        start = nextRequest = deviceAsksFirst ? Now : Now + 0.002;
        firstFrame = mixer.FramesRendered;
        Slip = 0;
    }

    /// <summary>The frame of the device timeline really playing at <paramref name="seconds"/>.</summary>
    public long PlayingAt(double seconds) => firstFrame + Math.Max(0, (long)Math.Floor((seconds - start - Slip - maxLateSeconds / 2) * Rate));

    public void Dispose() { }
}
