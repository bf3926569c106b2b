using System.Numerics;

namespace BeatRider.Engine;

/// <summary>
/// Slows sound down keeping its pitch, by waveform-similarity overlap-add: the output is built
/// from Hann-windowed pieces of the input laid at half-window steps; each piece is taken near
/// where the output's time maps into the input, shifted by up to <see cref="ToleranceSeconds"/>
/// to where it best continues the piece before it, so the waves join in phase. Output sample t
/// stands for input sample t × rate, give or take the tolerance, and the output is exactly
/// input length / rate long. The search runs on a mono mix, first at a quarter of the rate, then
/// sample by sample around the best; every channel takes the same shift, keeping the stereo image.
/// </summary>
static class WsolaStretcher
{
    public const double WindowSeconds = 0.040;
    public const double ToleranceSeconds = 0.010;
    const int Coarse = 4;

    /// <param name="rate">Input seconds per output second, above 0 and at most 1.</param>
    /// <param name="progress">Called with the fraction done, 0..1, now and then.</param>
    public static float[] Stretch(ReadOnlySpan<float> interleaved, int channels, int sampleRate, double rate, Action<double>? progress, CancellationToken cancel)
    {
        int inFrames = interleaved.Length / channels;
        int outFrames = (int)Math.Round(inFrames / rate);
        var output = new float[outFrames * channels];
        if (inFrames == 0) return output;

        int half = Math.Max(Coarse, (int)Math.Round(WindowSeconds * sampleRate / 2 / Coarse) * Coarse); // the step between pieces
        int window = 2 * half;
        int tolerance = Math.Max(Coarse, (int)Math.Round(ToleranceSeconds * sampleRate));
        var hann = new float[window];
        for (int n = 0; n < window; n++) hann[n] = 0.5f - 0.5f * MathF.Cos(MathF.PI * n / half); // periodic: pieces half a window apart sum to 1

        // The mono mix with silence around it, so pieces may start before the input or run past its end.
        int pad = ((window + tolerance + half) / Coarse + 1) * Coarse;
        var mono = MonoMix(interleaved, channels, pad);
        var coarse = Decimate(mono);

        int pieces = (outFrames + half - 1) / half + 1;
        int previousStart = int.MinValue;
        for (int k = 0; k < pieces; k++)
        {
            if ((k & 63) == 0)
            {
                cancel.ThrowIfCancellationRequested();
                progress?.Invoke((double)k / pieces);
            }
            // Piece k is centred on output sample k × half; its first sample maps into the input here.
            int ideal = (int)Math.Round(k * half * rate) - half;
            int start = previousStart == int.MinValue ? ideal : BestStart(mono, coarse, pad, previousStart + half, ideal, tolerance, half);
            AddPiece(interleaved, channels, inFrames, start, hann, output, outFrames, k * half - half);
            previousStart = start;
        }
        progress?.Invoke(1);
        return output;
    }

    /// <summary>The start within the tolerance of <paramref name="ideal"/> whose first half best matches the natural continuation at <paramref name="natural"/>.</summary>
    static int BestStart(float[] mono, float[] coarse, int pad, int natural, int ideal, int tolerance, int overlap)
    {
        int lo = ideal - tolerance, hi = ideal + tolerance;
        // Coarse search on every fourth start.
        var template = coarse.AsSpan((natural + pad) / Coarse, overlap / Coarse);
        int best = ideal;
        float bestScore = float.NegativeInfinity;
        for (int c = (lo + pad + Coarse - 1) / Coarse; c * Coarse - pad <= hi; c++)
        {
            float score = Similarity(template, coarse.AsSpan(c, overlap / Coarse));
            if (score > bestScore)
            {
                bestScore = score;
                best = c * Coarse - pad;
            }
        }
        // Then sample by sample around it.
        var fine = mono.AsSpan(natural + pad, overlap);
        int around = best;
        bestScore = float.NegativeInfinity;
        for (int s = Math.Max(lo, around - Coarse + 1); s <= Math.Min(hi, around + Coarse - 1); s++)
        {
            float score = Similarity(fine, mono.AsSpan(s + pad, overlap));
            if (score > bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    /// <summary>Cross-correlation normalised by the candidate's energy (the template's is the same for all).</summary>
    static float Similarity(ReadOnlySpan<float> template, ReadOnlySpan<float> candidate)
    {
        var (dot, energy) = DotAndEnergy(template, candidate);
        return energy > 1e-12f ? dot / MathF.Sqrt(energy) : 0;
    }

    static (float Dot, float Energy) DotAndEnergy(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        var dot = Vector<float>.Zero;
        var energy = Vector<float>.Zero;
        int i = 0;
        for (; i <= a.Length - Vector<float>.Count; i += Vector<float>.Count)
        {
            var va = new Vector<float>(a[i..]);
            var vb = new Vector<float>(b[i..]);
            dot += va * vb;
            energy += vb * vb;
        }
        float d = Vector.Sum(dot), e = Vector.Sum(energy);
        for (; i < a.Length; i++)
        {
            d += a[i] * b[i];
            e += b[i] * b[i];
        }
        return (d, e);
    }

    static void AddPiece(ReadOnlySpan<float> input, int channels, int inFrames, int start, float[] hann, float[] output, int outFrames, int at)
    {
        int from = Math.Max(0, Math.Max(-at, -start));
        int to = Math.Min(hann.Length, Math.Min(outFrames - at, inFrames - start));
        for (int n = from; n < to; n++)
        {
            float w = hann[n];
            int i = (start + n) * channels, o = (at + n) * channels;
            for (int c = 0; c < channels; c++) output[o + c] += w * input[i + c];
        }
    }

    static float[] MonoMix(ReadOnlySpan<float> interleaved, int channels, int pad)
    {
        int frames = interleaved.Length / channels;
        var mono = new float[frames + 2 * pad];
        if (channels == 1) interleaved.CopyTo(mono.AsSpan(pad));
        else
            for (int f = 0; f < frames; f++) mono[pad + f] = 0.5f * (interleaved[2 * f] + interleaved[2 * f + 1]);
        return mono;
    }

    /// <summary>Every four samples averaged into one: a rough low-pass, enough to find the neighbourhood of the best join.</summary>
    static float[] Decimate(float[] mono)
    {
        var coarse = new float[mono.Length / Coarse];
        for (int i = 0; i < coarse.Length; i++)
        {
            int j = i * Coarse;
            coarse[i] = 0.25f * (mono[j] + mono[j + 1] + mono[j + 2] + mono[j + 3]);
        }
        return coarse;
    }
}
