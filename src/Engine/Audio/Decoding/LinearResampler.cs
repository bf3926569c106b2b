namespace BeatRider.Engine;

/// <summary>Rate conversion by linear interpolation: good enough for game assets converted once on load.</summary>
static class LinearResampler
{
    public static float[] Resample(ReadOnlySpan<float> interleaved, int channels, int fromRate, int toRate)
    {
        int inFrames = interleaved.Length / channels;
        if (inFrames == 0) return [];
        int outFrames = (int)Math.Max(1, Math.Round((double)inFrames * toRate / fromRate));
        return Resample(interleaved, channels, (double)fromRate / toRate, outFrames);
    }

    /// <summary>Reads the input at <paramref name="step"/> input frames per output frame, for <paramref name="outFrames"/> frames.</summary>
    public static float[] Resample(ReadOnlySpan<float> interleaved, int channels, double step, int outFrames)
    {
        int inFrames = interleaved.Length / channels;
        var output = new float[outFrames * channels];
        if (inFrames == 0) return output;
        for (int frame = 0; frame < outFrames; frame++)
        {
            double source = frame * step;
            int before = Math.Min((int)source, inFrames - 1);
            int after = Math.Min(before + 1, inFrames - 1);
            float t = (float)(source - before);
            for (int c = 0; c < channels; c++)
            {
                float a = interleaved[before * channels + c];
                float b = interleaved[after * channels + c];
                output[frame * channels + c] = a + (b - a) * t;
            }
        }
        return output;
    }
}
