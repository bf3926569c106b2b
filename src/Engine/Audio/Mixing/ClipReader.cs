namespace BeatRider.Engine;

/// <summary>Copies clip frames into stereo mix buffers, spreading mono to both channels.</summary>
static class ClipReader
{
    public static void AddFrames(AudioClip clip, int firstFrame, int count, float gain, Span<float> stereo)
    {
        var samples = clip.Samples;
        if (clip.Channels == 1) SampleSpans.AddMonoToStereo(stereo, samples.Slice(firstFrame, count), gain);
        else SampleSpans.AddScaled(stereo[..(2 * count)], samples.Slice(firstFrame * 2, count * 2), gain);
    }
}
