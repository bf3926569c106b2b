namespace BeatRider.Engine;

/// <summary>Copies clip frames into stereo mix buffers, spreading mono to both channels.</summary>
static class ClipReader
{
    public static void AddFrames(AudioClip clip, int firstFrame, int count, float gain, Span<float> stereo)
    {
        var samples = clip.Samples;
        if (clip.Channels == 1)
        {
            var mono = samples.Slice(firstFrame, count);
            for (int i = 0; i < count; i++)
            {
                float v = mono[i] * gain;
                stereo[2 * i] += v;
                stereo[2 * i + 1] += v;
            }
            return;
        }
        var pairs = samples.Slice(firstFrame * 2, count * 2);
        for (int i = 0; i < pairs.Length; i++) stereo[i] += pairs[i] * gain;
    }
}
