namespace BeatRider.Engine;

/// <summary>
/// FFT of a real signal of one fixed power-of-two length M, with its tables built once.
/// The M real samples are packed as M/2 complex values (even samples real, odd imaginary),
/// transformed by an iterative radix-2 complex FFT, then split into the spectrum of the
/// real signal: half the work of a complex FFT of length M.
/// </summary>
sealed class RealFft
{
    readonly int half;
    readonly int[] bitReversed;
    readonly float[] twiddleRe, twiddleIm; // e^(-2 pi i k / half), k < half / 2
    readonly float[] splitRe, splitIm;     // e^(-2 pi i k / length), k < half
    readonly float[] re, im;

    public RealFft(int length)
    {
        if (length < 4 || (length & (length - 1)) != 0)
            throw new ArgumentOutOfRangeException(nameof(length), length, "the FFT length must be a power of two, at least 4");
        Length = length;
        half = length / 2;
        re = new float[half];
        im = new float[half];

        bitReversed = new int[half];
        int bits = System.Numerics.BitOperations.Log2((uint)half);
        for (int i = 0; i < half; i++)
            bitReversed[i] = bits == 0 ? 0 : (int)(ReverseBits((uint)i) >> (32 - bits));

        twiddleRe = new float[Math.Max(1, half / 2)];
        twiddleIm = new float[twiddleRe.Length];
        for (int k = 0; k < half / 2; k++)
        {
            double angle = -2 * Math.PI * k / half;
            twiddleRe[k] = (float)Math.Cos(angle);
            twiddleIm[k] = (float)Math.Sin(angle);
        }

        splitRe = new float[half];
        splitIm = new float[half];
        for (int k = 0; k < half; k++)
        {
            double angle = -2 * Math.PI * k / length;
            splitRe[k] = (float)Math.Cos(angle);
            splitIm[k] = (float)Math.Sin(angle);
        }
    }

    public int Length { get; }

    /// <summary>
    /// Writes |X_k| for k in 0..Length/2-1 of <c>signal * window</c> into <paramref name="magnitudes"/>.
    /// </summary>
    public void Magnitudes(ReadOnlySpan<float> signal, ReadOnlySpan<float> window, Span<float> magnitudes)
    {
        for (int n = 0; n < half; n++)
        {
            int target = bitReversed[n];
            re[target] = signal[2 * n] * window[2 * n];
            im[target] = signal[2 * n + 1] * window[2 * n + 1];
        }
        Transform();

        for (int k = 0; k < half; k++)
        {
            int mirror = k == 0 ? 0 : half - k;
            float ar = re[k], ai = im[k], br = re[mirror], bi = im[mirror];
            // Even part E = (Z_k + conj Z_{-k}) / 2, odd part O = (Z_k - conj Z_{-k}) / 2i.
            float evenRe = 0.5f * (ar + br), evenIm = 0.5f * (ai - bi);
            float oddRe = 0.5f * (ai + bi), oddIm = -0.5f * (ar - br);
            float wr = splitRe[k], wi = splitIm[k];
            float xr = evenRe + wr * oddRe - wi * oddIm;
            float xi = evenIm + wr * oddIm + wi * oddRe;
            magnitudes[k] = MathF.Sqrt(xr * xr + xi * xi);
        }
    }

    void Transform()
    {
        for (int size = 2; size <= half; size <<= 1)
        {
            int span = size >> 1;
            int stride = half / size;
            for (int start = 0; start < half; start += size)
            {
                for (int j = 0; j < span; j++)
                {
                    float wr = twiddleRe[j * stride], wi = twiddleIm[j * stride];
                    int a = start + j, b = a + span;
                    float tr = wr * re[b] - wi * im[b];
                    float ti = wr * im[b] + wi * re[b];
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                }
            }
        }
    }

    static uint ReverseBits(uint v)
    {
        v = ((v >> 1) & 0x55555555) | ((v & 0x55555555) << 1);
        v = ((v >> 2) & 0x33333333) | ((v & 0x33333333) << 2);
        v = ((v >> 4) & 0x0F0F0F0F) | ((v & 0x0F0F0F0F) << 4);
        v = ((v >> 8) & 0x00FF00FF) | ((v & 0x00FF00FF) << 8);
        return (v >> 16) | (v << 16);
    }
}
