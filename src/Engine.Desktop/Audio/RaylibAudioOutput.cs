using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace BeatRider.Engine.Desktop;

/// <summary>
/// Feeds the mixer to the sound device through a raylib audio stream (float, stereo, 44.1 kHz)
/// from the device's own thread: whenever the device asks, the mixer renders just what it asked
/// for, so nothing starves and nothing queues up at any frame rate. Each game frame the output
/// tells the mixer which frame the listener hears (<see cref="DeviceTimeline"/>).
/// <para>While the game's thread is stalled for longer than <see cref="RunOnSeconds"/>, the
/// device gets silence and the music waits: the picture is frozen, so notes would pass unseen.</para>
/// </summary>
sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    /// <summary>How long the music plays on after the game's last frame before it waits for the next.</summary>
    public const double RunOnSeconds = 0.12;

    // Raylib calls back with no context: one stream at a time, found here.
    static RaylibAudioOutput? current;

    readonly AudioStream stream;
    readonly Log log;
    AudioMixer? mixer;
    long lastFrameTicks;
    long lastRequestTicks;
    bool acceptedLogged;

    public RaylibAudioOutput(Log log)
    {
        this.log = log;
        current = this;
        lastFrameTicks = Stopwatch.GetTimestamp();
        stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, 2);
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
    }

    public DeviceTimeline Timeline { get; } = new();

    public void Pump(AudioMixer mixer)
    {
        long now = Stopwatch.GetTimestamp();
        Volatile.Write(ref lastFrameTicks, now);
        Volatile.Write(ref this.mixer, mixer);
        mixer.ReportHeard(Timeline.PlayingAt(Seconds(now)));
        if (!acceptedLogged && Timeline.Requests >= 64)
        {
            acceptedLogged = true;
            log.Info($"audio: the device asks for {Timeline.RequestFrames} frames ({Timeline.RequestFrames * 1000.0 / AudioMixer.SampleRate:F1} ms) every {Timeline.RequestInterval * 1000:F1} ms");
        }
    }

    public void Dispose()
    {
        Raylib.UnloadAudioStream(stream);
        if (current == this) current = null;
    }

    static double Seconds(long ticks) => (double)ticks / Stopwatch.Frequency;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Fill(void* buffer, uint frames)
    {
        var samples = new Span<float>(buffer, (int)frames * 2);
        try
        {
            if (current is { } output) output.Render(samples);
            else samples.Clear();
        }
        catch (Exception)
        {
            // Nothing may escape into native code; the game's thread reports a lost device.
            samples.Clear();
        }
    }

    void Render(Span<float> samples)
    {
        if (Volatile.Read(ref mixer) is not { } target)
        {
            samples.Clear();
            return;
        }
        long now = Stopwatch.GetTimestamp();
        // Raylib may serve one request of the device in several calls made back to back.
        if (Seconds(now - lastRequestTicks) > 0.0005) Timeline.Requested(Seconds(now), target.FramesRendered, samples.Length / 2);
        lastRequestTicks = now;
        if (Seconds(now - Volatile.Read(ref lastFrameTicks)) > RunOnSeconds) target.RenderHeld(samples);
        else target.Render(samples);
    }
}
