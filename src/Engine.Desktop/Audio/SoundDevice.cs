using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace BeatRider.Engine.Desktop;

/// <summary>
/// Opens the sound device for the runtime's mixer, or, where there is none (machines without a
/// sound card, CI), a silent output on the runtime's real-time clock, so music time runs all
/// the same and stays in step with the notes even across a stall longer than a frame may last.
/// </summary>
sealed partial class SoundDevice : IDisposable
{
    /// <summary>The output buffering asked of a PulseAudio server, unless the player set their own.</summary>
    const int PulseLatencyMs = 10;

    /// <summary>
    /// The share of its buffering after which a PulseAudio server plays a frame it asked for: it
    /// asks for more once about half of what it holds has played. Measured by recording the
    /// server's output against the requests: 5.3, 11.6 and 22.4 ms at buffering of 10, 20 and 40 ms.
    /// </summary>
    const double PulseHeardShare = 0.55;

    readonly Runtime runtime;
    readonly bool deviceOpened;

    public SoundDevice(Runtime runtime) : this(runtime, OpenNative()) { }

    /// <summary>The runtime's mixer on the device <see cref="OpenNative"/> opened, or on a silent output when it found none.</summary>
    public SoundDevice(Runtime runtime, NativeDevice device)
    {
        this.runtime = runtime;
        deviceOpened = device.Opened;
        IAudioOutput output = deviceOpened ? new RaylibAudioOutput(runtime.Log, device.HeardAfterRequest) : new SilentAudioOutput(() => runtime.Time.UnscaledTimeAsDouble);
        runtime.UseAudioOutput(output).Dispose();
        Output = output;
        runtime.Log.Info(deviceOpened
            ? $"audio: sound device, {AudioMixer.SampleRate} Hz stereo, fed from the device's thread"
            : "audio: no sound device; silent output on the real clock");
    }

    public IAudioOutput Output { get; }

    /// <summary>What opening the native device found: whether there is one, and how long after a request its server plays a frame.</summary>
    public readonly record struct NativeDevice(bool Opened, double HeardAfterRequest);

    /// <summary>
    /// Opens the native sound device. It needs no window and may run on any thread: looking for
    /// a device where there is none takes tens of milliseconds, which the host spends while the
    /// window opens.
    /// </summary>
    public static NativeDevice OpenNative()
    {
        double heardAfterRequest = AskForShortBuffers() * PulseHeardShare;
        QuietNativeErrors.Run(Raylib.InitAudioDevice);
        return new NativeDevice(Raylib.IsAudioDeviceReady(), heardAfterRequest);
    }

    /// <summary>True when a real device plays the mix.</summary>
    public bool DeviceOpened => deviceOpened;

    /// <summary>Closes the device; the runtime goes back to a silent output on its own clock.</summary>
    public void Dispose()
    {
        runtime.UseAudioOutput(new SilentAudioOutput(() => runtime.Time.UnscaledTimeAsDouble));
        Output.Dispose();
        if (deviceOpened) Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// PulseAudio gives a client a long buffer unless asked; the device then asks for frames in
    /// large, uneven steps. Its client library reads the wish from the environment (the native
    /// one, which .NET does not write through), so it is set there. The buffering in effect, in
    /// seconds (the player's own, where they set it); 0 where the device is not reached through such a server.
    /// </summary>
    static double AskForShortBuffers()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        if (Environment.GetEnvironmentVariable("PULSE_LATENCY_MSEC") is { } own)
            return double.TryParse(own, NumberStyles.Float, CultureInfo.InvariantCulture, out double ms) && ms is > 0 and < 10_000 ? ms / 1000 : 0;
        _ = SetEnv("PULSE_LATENCY_MSEC", PulseLatencyMs.ToString(CultureInfo.InvariantCulture), 0);
        return PulseLatencyMs / 1000.0;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
