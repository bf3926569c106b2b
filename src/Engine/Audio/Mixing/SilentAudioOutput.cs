namespace BeatRider.Engine;

/// <summary>
/// Output for machines without a sound card and for headless runs: renders and discards exactly as
/// many frames as the given clock says have elapsed since this output was made, so music time
/// runs as it would on a device. Frames are counted from the start rather than per pump, so
/// rounding never accumulates into drift.
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    const int ChunkFrames = 1024;

    readonly Func<double> secondsClock;
    readonly double origin;
    readonly float[] discard = new float[ChunkFrames * 2];
    long framesConsumed;

    public SilentAudioOutput(Func<double> secondsClock)
    {
        this.secondsClock = secondsClock ?? throw new ArgumentNullException(nameof(secondsClock));
        origin = secondsClock();
    }

    public void Pump(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        long due = (long)Math.Round((secondsClock() - origin) * AudioMixer.SampleRate);
        while (framesConsumed < due)
        {
            int frames = (int)Math.Min(ChunkFrames, due - framesConsumed);
            mixer.Render(discard.AsSpan(0, frames * 2));
            framesConsumed += frames;
        }
        // Nothing is buffered: what is rendered is heard.
        mixer.ReportHeard(mixer.FramesRendered);
    }

    public void Dispose() { }
}
