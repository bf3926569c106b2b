namespace BeatRider.Engine;

/// <summary>
/// Decoded sound: interleaved float PCM (one value per channel per frame), mono or stereo.
/// Clips are immutable so one clip can be shared by any number of sources.
/// </summary>
public sealed class AudioClip
{
    readonly float[] samples;

    /// <summary>Takes ownership of <paramref name="interleavedSamples"/>; the caller must not change it afterwards.</summary>
    public AudioClip(string name, float[] interleavedSamples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(interleavedSamples);
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip is mono (1) or stereo (2)");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (interleavedSamples.Length % channels != 0)
            throw new ArgumentException($"{interleavedSamples.Length} samples do not make whole {channels}-channel frames", nameof(interleavedSamples));
        Name = name;
        samples = interleavedSamples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    public int FrameCount => samples.Length / Channels;
    public double LengthSeconds => (double)FrameCount / SampleRate;

    /// <summary>Interleaved samples, nominally in -1..1.</summary>
    public ReadOnlySpan<float> Samples => samples;

    /// <summary>This clip at another rate (linear interpolation), or this clip itself if the rate already matches.</summary>
    public AudioClip ResampledTo(int sampleRate) =>
        sampleRate == SampleRate ? this : new AudioClip(Name, LinearResampler.Resample(samples, Channels, SampleRate, sampleRate), Channels, sampleRate);

    public override string ToString() => $"{Name} ({Channels} ch, {SampleRate} Hz, {LengthSeconds:0.###} s)";
}
