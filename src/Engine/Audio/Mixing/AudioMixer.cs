namespace BeatRider.Engine;

/// <summary>
/// Mixes every added voice into interleaved stereo float at <see cref="SampleRate"/> and owns the
/// audio clock: <see cref="Time"/> is the length of all audio rendered so far. An output
/// (<see cref="IAudioOutput"/>) drives it by calling <see cref="Render"/>; voices advance only then.
/// The mix is clamped to -1..1.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 44100;
    const int BlockFrames = 512;

    readonly List<AudioVoice> voices = new();
    readonly float[] voiceBlock = new float[BlockFrames * 2];

    /// <summary>Frames rendered since the mixer was made.</summary>
    public long FramesRendered { get; private set; }

    /// <summary>The audio clock in seconds.</summary>
    public double Time => (double)FramesRendered / SampleRate;

    public int VoiceCount => voices.Count;

    public void Add(AudioVoice voice)
    {
        ArgumentNullException.ThrowIfNull(voice);
        if (voice.Mixer is not null)
            throw new InvalidOperationException(voice.Mixer == this ? "the voice is already in this mixer" : "the voice belongs to another mixer");
        voice.Mixer = this;
        voice.MixerIndex = voices.Count;
        voices.Add(voice);
    }

    /// <summary>Takes the voice out of the mix; false if it was not in this mixer.</summary>
    public bool Remove(AudioVoice voice)
    {
        ArgumentNullException.ThrowIfNull(voice);
        if (voice.Mixer != this) return false;
        // Swap with the last voice: mixing order does not matter, and removal stays O(1).
        var last = voices[^1];
        voices[voice.MixerIndex] = last;
        last.MixerIndex = voice.MixerIndex;
        voices.RemoveAt(voices.Count - 1);
        voice.Mixer = null;
        return true;
    }

    /// <summary>Renders the next <c>interleavedStereo.Length / 2</c> frames and advances the clock by them.</summary>
    public void Render(Span<float> interleavedStereo)
    {
        if (interleavedStereo.Length % 2 != 0)
            throw new ArgumentException("an interleaved stereo buffer has an even number of samples", nameof(interleavedStereo));
        interleavedStereo.Clear();
        for (int start = 0; start < interleavedStereo.Length; start += BlockFrames * 2)
        {
            var output = interleavedStereo.Slice(start, Math.Min(BlockFrames * 2, interleavedStereo.Length - start));
            var block = voiceBlock.AsSpan(0, output.Length);
            foreach (var voice in voices)
            {
                if (!voice.Render(block)) continue;
                for (int i = 0; i < output.Length; i++) output[i] += block[i];
            }
            foreach (ref float v in output) v = Math.Clamp(v, -1f, 1f);
            FramesRendered += output.Length / 2;
        }
    }
}
