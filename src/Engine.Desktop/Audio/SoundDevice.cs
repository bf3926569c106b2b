using Raylib_cs;

namespace BeatRider.Engine.Desktop;

/// <summary>
/// Opens the sound device for the runtime's mixer, or, where there is none (machines without a
/// sound card, CI), a silent output on the runtime's real-time clock, so music time runs all
/// the same and stays in step with the notes even across a stall longer than a frame may last.
/// </summary>
sealed class SoundDevice : IDisposable
{
    readonly Runtime runtime;
    readonly bool deviceOpened;

    public SoundDevice(Runtime runtime)
    {
        this.runtime = runtime;
        QuietNativeErrors.Run(Raylib.InitAudioDevice);
        deviceOpened = Raylib.IsAudioDeviceReady();
        IAudioOutput output = deviceOpened ? new RaylibAudioOutput() : new SilentAudioOutput(() => runtime.Time.UnscaledTimeAsDouble);
        runtime.UseAudioOutput(output).Dispose();
        Output = output;
        runtime.Log.Info(deviceOpened
            ? $"audio: sound device, {AudioMixer.SampleRate} Hz stereo, {RaylibAudioOutput.BufferFrames} frames a buffer"
            : "audio: no sound device; silent output on the real clock");
    }

    public IAudioOutput Output { get; }

    /// <summary>Closes the device; the runtime goes back to a silent output on its own clock.</summary>
    public void Dispose()
    {
        runtime.UseAudioOutput(new SilentAudioOutput(() => runtime.Time.UnscaledTimeAsDouble));
        Output.Dispose();
        if (deviceOpened) Raylib.CloseAudioDevice();
    }
}
