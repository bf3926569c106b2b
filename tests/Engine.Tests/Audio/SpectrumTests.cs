/*
 * Checks the spectrum analysis against signals whose spectrum is known and against a Fourier sum
 * worked out directly. A spectrum of N bins is computed from 2N samples, so bin k stands for k
 * whole cycles within that block, and the values are scaled to read as amplitudes. Some tests hand
 * samples straight to SpectrumAnalyzer; the others read from a playing voice, which needs the
 * mixer to render audio first.
 */
using System.Numerics;

namespace BeatRider.Engine.Tests;

public class SpectrumTests
{
    [Theory]
    [InlineData(256)]
    [InlineData(1024)]
    [InlineData(4096)]
    public void A_1kHz_sine_through_a_source_peaks_at_its_bin(int size)
    {
        var (mixer, voice) = Signals.Playing(Signals.Sine(1000, 0.8f, 1), loop: true);
        // Renders more than the 2 * size samples that the spectrum looks back on, so the block is
        // full of tone and holds no silence from before the start.
        Signals.Render(mixer, 2 * size + 1000);

        var spectrum = new float[size];
        voice.GetSpectrumData(spectrum, 1, FftWindow.BlackmanHarris);

        int expected = (int)Math.Round(1000.0 * 2 * size / Signals.Rate);
        Assert.Equal(expected, Signals.PeakIndex(spectrum));
    }

    [Theory]
    [InlineData(FftWindow.Rectangular)]
    [InlineData(FftWindow.Triangle)]
    [InlineData(FftWindow.Hamming)]
    [InlineData(FftWindow.Hann)]
    [InlineData(FftWindow.Blackman)]
    [InlineData(FftWindow.BlackmanHarris)]
    public void Every_window_reads_the_amplitude_of_a_sine_on_a_bin_and_of_a_constant_at_0Hz(FftWindow window)
    {
        const int size = 1024, bin = 100;
        var samples = new float[2 * size];
        // Exactly 100 cycles fit in the 2048 samples, so the sine falls on a bin and the constant
        // shows up in bin 0. The scaling must cancel each window's own gain for both to read true.
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.25f + (float)(0.5 * Math.Sin(2 * Math.PI * bin * i / samples.Length + 1));

        var spectrum = new float[size];
        new SpectrumAnalyzer().Compute(samples, spectrum, window);

        Assert.Equal(0.5, spectrum[bin], 3);
        Assert.Equal(0.25, spectrum[0], 3);
    }

    [Fact]
    public void Leakage_away_from_a_tone_between_bins_falls_in_the_documented_window_order()
    {
        const int size = 1024;
        // Halfway between two bins, where a tone leaks the most.
        const double tone = 100.5;
        var samples = new float[2 * size];
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)(0.5 * Math.Sin(2 * Math.PI * tone * i / samples.Length));
        var analyzer = new SpectrumAnalyzer();

        double LeakageDb(FftWindow window)
        {
            var spectrum = new float[size];
            analyzer.Compute(samples, spectrum, window);
            double worst = 0;
            // Bins 93 to 108 are left out as part of the peak itself; the largest of the remaining
            // ones counts as leakage.
            for (int k = 0; k < size; k++)
                if (Math.Abs(k - tone) > 8) worst = Math.Max(worst, spectrum[k]);
            // In decibels relative to the tone's amplitude of 0.5: a stray bin of 0.005 reads -40
            // dB.
            return 20 * Math.Log10(worst / 0.5);
        }

        FftWindow[] mostToLeast = [FftWindow.Rectangular, FftWindow.Hamming, FftWindow.Triangle, FftWindow.Hann, FftWindow.Blackman, FftWindow.BlackmanHarris];
        var leakage = mostToLeast.Select(LeakageDb).ToArray();
        for (int i = 1; i < leakage.Length; i++)
            Assert.True(leakage[i] < leakage[i - 1] - 3, $"{mostToLeast[i]} leaks {leakage[i]:0.0} dB, {mostToLeast[i - 1]} {leakage[i - 1]:0.0} dB");
    }

    [Theory]
    [InlineData(64)]
    [InlineData(512)]
    [InlineData(8192)]
    public void Every_bin_matches_a_direct_fourier_sum(int size)
    {
        // The fixed seed repeats the same noise in each run.
        var random = new Random(7);
        var samples = Enumerable.Range(0, 2 * size).Select(_ => (float)(random.NextDouble() - 0.5)).ToArray();
        var spectrum = new float[size];
        new SpectrumAnalyzer().Compute(samples, spectrum, FftWindow.Rectangular);

        // A direct sum costs 2 * size steps per bin, so bins are sampled: the stride is 2, 9 or
        // 129, which never checks more than 64 of them.
        for (int k = 0; k < size; k += size / 64 + 1)
        {
            Complex x = 0;
            for (int n = 0; n < samples.Length; n++)
                x += samples[n] * Complex.FromPolarCoordinates(1, -2 * Math.PI * k * n / samples.Length);
            // Bins above 0 are doubled because half of a real signal's content sits in the
            // mirrored negative frequencies. A sine of amplitude 0.5 over 2048 samples has
            // magnitude 512, and 512 * 2 / 2048 = 0.5.
            double expected = x.Magnitude * (k == 0 ? 1 : 2) / samples.Length;
            Assert.Equal(expected, spectrum[k], 4);
        }
    }

    /// <summary>
    /// 32 and 16384 are powers of two just outside the range, while 100 is inside it but not a
    /// power of two.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(32)]
    [InlineData(100)]
    [InlineData(16384)]
    public void Sizes_other_than_powers_of_two_from_64_to_8192_are_refused(int size)
    {
        var voice = new AudioVoice();
        Assert.Throws<ArgumentException>(() => voice.GetSpectrumData(new float[size], 0, FftWindow.Hann));
    }

    [Fact]
    public void Analysis_allocates_nothing_once_warmed_up()
    {
        var (mixer, voice) = Signals.Playing(Signals.Sine(440, 0.5f, 1), loop: true);
        var block = new float[1470];
        var spectrum = new float[1024];
        var output = new float[512];
        void OneFrame()
        {
            mixer.Render(block);
            voice.GetSpectrumData(spectrum, 0, FftWindow.BlackmanHarris);
            voice.GetOutputData(output, 1);
        }
        // One frame runs before measuring, so whatever is allocated on first use is not counted.
        OneFrame();

        Assert.Equal(0, SteadyAllocation.Least(() => { for (int i = 0; i < 50; i++) OneFrame(); }));
    }
}
