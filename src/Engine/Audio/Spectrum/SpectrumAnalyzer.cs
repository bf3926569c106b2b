using System.Numerics;

namespace BeatRider.Engine;

/// <summary>
/// Amplitude spectrum of a block of samples. For N output values it takes the last 2N samples,
/// applies the window and a 2N-point FFT; value k is the bin at k * sampleRate / (2N) Hz, so the
/// values cover 0 Hz up to just below Nyquist.
/// <para>Scaling: value k = |X_k| * 2 / sum(window) for k &gt; 0 and |X_0| / sum(window) at 0 Hz,
/// so a sine of amplitude A centred on a bin reads A and a constant offset c reads c, whatever
/// the window (between bins the peak reads lower, by the window's scalloping loss).</para>
/// Tables are built on the first use of each size and window; later calls allocate nothing.
/// </summary>
public sealed class SpectrumAnalyzer
{
    public const int MinSize = 64;
    public const int MaxSize = 8192;
    const int MinLog2 = 6;
    const int SizeCount = 8; // 64 .. 8192

    readonly RealFft?[] transforms = new RealFft?[SizeCount];
    readonly WindowTable?[,] windows = new WindowTable?[Enum.GetValues<FftWindow>().Length, SizeCount];

    /// <summary>Throws <see cref="ArgumentException"/> unless <paramref name="size"/> is a power of two from 64 to 8192.</summary>
    public static void CheckSize(int size)
    {
        if (size < MinSize || size > MaxSize || !BitOperations.IsPow2(size))
            throw new ArgumentException($"spectrum size {size} must be a power of two from {MinSize} to {MaxSize}", nameof(size));
    }

    /// <summary>Fills <paramref name="spectrum"/> (N values) from <paramref name="samples"/> (the 2N most recent samples, oldest first).</summary>
    public void Compute(ReadOnlySpan<float> samples, Span<float> spectrum, FftWindow window)
    {
        CheckSize(spectrum.Length);
        if (samples.Length != 2 * spectrum.Length)
            throw new ArgumentException($"{spectrum.Length} spectrum values need {2 * spectrum.Length} samples, not {samples.Length}", nameof(samples));
        if ((uint)window > (uint)FftWindow.BlackmanHarris)
            throw new ArgumentOutOfRangeException(nameof(window), window, "unknown window");
        int slot = BitOperations.Log2((uint)spectrum.Length) - MinLog2;
        var fft = transforms[slot] ??= new RealFft(samples.Length);
        var table = windows[(int)window, slot] ??= new WindowTable(window, samples.Length);

        fft.Magnitudes(samples, table.Coefficients, spectrum);
        float scale = (float)(2 / table.Sum);
        spectrum[0] *= scale / 2;
        for (int k = 1; k < spectrum.Length; k++) spectrum[k] *= scale;
    }
}
