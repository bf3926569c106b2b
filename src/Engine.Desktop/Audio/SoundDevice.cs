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
    const string PulseLatencyMs = "10";

    readonly Runtime runtime;
    readonly bool deviceOpened;

    public SoundDevice(Runtime runtime) : this(runtime, OpenNative()) { }

    /// <summary>The runtime's mixer on the device <see cref="OpenNative"/> opened, or on a silent output when it found none.</summary>
    public SoundDevice(Runtime runtime, bool deviceOpened)
    {
        this.runtime = runtime;
        this.deviceOpened = deviceOpened;
        IAudioOutput output = deviceOpened ? new RaylibAudioOutput(runtime.Log) : new SilentAudioOutput(() => runtime.Time.UnscaledTimeAsDouble);
        runtime.UseAudioOutput(output).Dispose();
        Output = output;
        runtime.Log.Info(deviceOpened
            ? $"audio: sound device, {AudioMixer.SampleRate} Hz stereo, fed from the device's thread"
            : "audio: no sound device; silent output on the real clock");
    }

    public IAudioOutput Output { get; }

    /// <summary>
    /// Opens the native sound device, true when there is one. It needs no window and may run on
    /// any thread: looking for a device where there is none takes tens of milliseconds, which
    /// the host spends while the window opens.
    /// </summary>
    public static bool OpenNative()
    {
        AskForShortBuffers();
        QuietNativeErrors.Run(Raylib.InitAudioDevice);
        return Raylib.IsAudioDeviceReady();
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
    /// one, which .NET does not write through), so it is set there.
    /// </summary>
    static void AskForShortBuffers()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("PULSE_LATENCY_MSEC") is not null) return;
        _ = SetEnv("PULSE_LATENCY_MSEC", PulseLatencyMs, 0);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
