using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace BeatRider.Engine.Desktop;

/// <summary>
/// Feeds the mixer to the sound device through a raylib audio stream (float, stereo, 44.1 kHz)
/// from the device's own thread, through a <see cref="DeviceFeed"/>: whatever the device asks
/// for is rendered as it asks, and heard as long after as the device buffers it.
/// </summary>
sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    // Raylib calls back with no context: one stream at a time, found here.
    static RaylibAudioOutput? current;

    readonly AudioStream stream;
    readonly Log log;
    bool acceptedLogged;

    public RaylibAudioOutput(Log log, double heardAfterRequestSeconds)
    {
        this.log = log;
        Feed = new DeviceFeed(heardAfterRequestSeconds);
        current = this;
        stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, 2);
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
    }

    public DeviceFeed Feed { get; }

    public void Pump(AudioMixer mixer)
    {
        Feed.GameFrame(mixer, Now());
        var timeline = Feed.Timeline;
        if (!acceptedLogged && timeline.Requests >= 64)
        {
            acceptedLogged = true;
            log.Info($"audio: the device asks for {timeline.RequestFrames} frames ({timeline.RequestFrames * 1000.0 / AudioMixer.SampleRate:F1} ms) every {timeline.RequestInterval * 1000:F1} ms, " +
                     $"and plays a frame {timeline.HeardAfterRequestSeconds * 1000:F1} ms after asking for it");
        }
    }

    public void Dispose()
    {
        Raylib.UnloadAudioStream(stream);
        if (current == this) current = null;
    }

    static double Now() => (double)Stopwatch.GetTimestamp() / Stopwatch.Frequency;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Fill(void* buffer, uint frames)
    {
        var samples = new Span<float>(buffer, (int)frames * 2);
        try
        {
            if (current is { } output) output.Feed.Serve(samples, Now());
            else samples.Clear();
        }
        catch (Exception)
        {
            // Nothing may escape into native code: silence, and the game carries on.
            samples.Clear();
        }
    }
}
