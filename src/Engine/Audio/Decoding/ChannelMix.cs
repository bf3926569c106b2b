namespace BeatRider.Engine;

/// <summary>Folds any number of channels into fewer, every channel counted (never channel 0 alone).</summary>
static class ChannelMix
{
    /// <summary>Even channels to the left, odd ones to the right, each side averaged.</summary>
    public static void ToStereo(ReadOnlySpan<float> interleaved, int channels, Span<float> stereo)
    {
        int frames = interleaved.Length / channels;
        float leftScale = 1f / ((channels + 1) / 2), rightScale = 1f / (channels / 2);
        for (int f = 0; f < frames; f++)
        {
            float left = 0, right = 0;
            var frame = interleaved.Slice(f * channels, channels);
            for (int c = 0; c < channels; c += 2) left += frame[c];
            for (int c = 1; c < channels; c += 2) right += frame[c];
            stereo[2 * f] = left * leftScale;
            stereo[2 * f + 1] = right * rightScale;
        }
    }

    /// <summary>The mean of all channels.</summary>
    public static void ToMono(ReadOnlySpan<float> interleaved, int channels, Span<float> mono)
    {
        int frames = interleaved.Length / channels;
        if (channels == 1) { interleaved.CopyTo(mono); return; }
        float scale = 1f / channels;
        for (int f = 0; f < frames; f++)
        {
            float sum = 0;
            var frame = interleaved.Slice(f * channels, channels);
            for (int c = 0; c < channels; c++) sum += frame[c];
            mono[f] = sum * scale;
        }
    }
}
