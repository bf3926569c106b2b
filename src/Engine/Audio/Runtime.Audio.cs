namespace BeatRider.Engine;

public sealed partial class Runtime
{
    IAudioOutput audioOutput = null!;

    /// <summary>The mixer every <see cref="AudioSource"/> of this runtime plays through; its clock is the music clock.</summary>
    public AudioMixer Audio { get; } = new();

    /// <summary>The clock a level's play runs on: the music as heard while it sounds, game time otherwise.</summary>
    public MusicClock MusicClock { get; } = new();

    /// <summary>Where the mix goes. Until a host says otherwise, a silent output that keeps real time.</summary>
    public IAudioOutput AudioOutput => audioOutput;

    /// <summary>Sends the mix to <paramref name="output"/> from the next frame on and hands back the previous output, undisposed.</summary>
    public IAudioOutput UseAudioOutput(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var previous = audioOutput;
        audioOutput = output;
        return previous;
    }

    partial void InitAudio() => audioOutput = NewSilentOutput();

    partial void UpdateAudio()
    {
        try
        {
            audioOutput.Pump(Audio);
        }
        catch (Exception e)
        {
            // A lost sound device must not stop the music clock: carry on silently.
            Log.Exception($"audio output {audioOutput.GetType().Name} failed; continuing without sound", e);
            var failed = UseAudioOutput(NewSilentOutput());
            try { failed.Dispose(); }
            catch (Exception disposeError) { Log.Exception("closing the failed audio output failed", disposeError); }
        }
        MusicClock.OffsetSeconds = Settings.Values.AudioOffsetMs / 1000.0;
        MusicClock.Advance(Time.UnscaledDeltaTime, Time.DeltaTime, Audio.HeardFrame);
    }

    SilentAudioOutput NewSilentOutput() => new(() => Time.UnscaledTimeAsDouble);
}
