/*
 * Builds clips with known samples and runs them through a mixer for the audio tests. Playing sets
 * up a mixer and voice, Render advances them and returns what was mixed, and LatestOutput reads
 * back what the voice kept for analysis.
 */
namespace BeatRider.Engine.Tests;

/// <summary>Test signals and small measurements on them.</summary>
static class Signals
{
    public const int Rate = AudioMixer.SampleRate;

    public static AudioClip Sine(double hz, float amplitude, double seconds, int rate = Rate)
    {
        // The cast drops any part of a frame.
        var samples = new float[(int)(seconds * rate)];
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / rate));
        return new AudioClip($"sine {hz} Hz", samples, 1, rate);
    }

    /// <summary>A clip whose sample at frame i is i / frames: its output tells which frame is playing.</summary>
    public static AudioClip Ramp(int frames) => new("ramp", Enumerable.Range(0, frames).Select(i => (float)i / frames).ToArray(), 1, Rate);

    public static AudioClip Constant(float value, int frames) => new("constant", Enumerable.Repeat(value, frames).ToArray(), 1, Rate);

    public static float[] Render(AudioMixer mixer, int frames)
    {
        // Two floats per frame, left then right, so the array is twice as long as the frames asked
        // for.
        var stereo = new float[frames * 2];
        mixer.Render(stereo);
        return stereo;
    }

    public static float[] LatestOutput(AudioVoice voice, int count, int channel = 0)
    {
        var samples = new float[count];
        voice.GetOutputData(samples, channel);
        return samples;
    }

    public static int PeakIndex(ReadOnlySpan<float> values)
    {
        int peak = 0;
        // Only a strictly greater value takes over, so the first of equal peaks wins; an empty
        // span gives 0.
        for (int i = 1; i < values.Length; i++)
            if (values[i] > values[peak]) peak = i;
        return peak;
    }

    /// <summary>A voice playing <paramref name="clip"/> in a fresh mixer.</summary>
    public static (AudioMixer Mixer, AudioVoice Voice) Playing(AudioClip clip, bool loop = false)
    {
        var mixer = new AudioMixer();
        var voice = new AudioVoice { Clip = clip, Loop = loop };
        mixer.Add(voice);
        // Played before anything is rendered, so the mixer's frame 0 is also the clip's.
        voice.Play();
        return (mixer, voice);
    }
}
