using System.Numerics;
using BeatRider.Engine;
using BenchmarkDotNet.Attributes;

namespace BeatRider.Bench;

/// <summary>
/// The per-frame cost of a 1024-value spectrum (2048 samples, Blackman-Harris) as a visualiser asks
/// for it: our analyser against a plain textbook radix-2 complex transform doing the same work
/// (window, transform, scaled magnitudes), the baseline, and FftSharp's allocation-free in-place
/// transform. All get the same window coefficients and give the same values.
/// </summary>
[MemoryDiagnoser]
public class SpectrumBench
{
    const int Size = 1024;
    readonly float[] samples = new float[2 * Size];
    readonly float[] spectrum = new float[Size];
    readonly double[] window = new double[2 * Size];
    readonly Complex[] buffer = new Complex[2 * Size];
    readonly SpectrumAnalyzer analyzer = new();
    readonly TextbookFft textbook = new(2 * Size);
    readonly AudioVoice voice = new();
    readonly AudioMixer mixer = new();
    double scale;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(11);
        for (int i = 0; i < samples.Length; i++)
            samples[i] = (float)(0.4 * Math.Sin(2 * Math.PI * 440 * i / 44100.0) + 0.2 * Math.Sin(2 * Math.PI * 3100 * i / 44100.0) + 0.05 * (random.NextDouble() - 0.5));
        for (int n = 0; n < window.Length; n++)
        {
            double a = 2 * Math.PI * n / window.Length;
            window[n] = 0.35875 - 0.48829 * Math.Cos(a) + 0.14128 * Math.Cos(2 * a) - 0.01168 * Math.Cos(3 * a);
        }
        scale = 2 / window.Sum();

        var music = new float[8 * Size];
        for (int i = 0; i < music.Length; i++) music[i] = samples[i % samples.Length];
        voice.Clip = new AudioClip("bench", music, 1, AudioMixer.SampleRate);
        voice.Loop = true;
        mixer.Add(voice);
        voice.Play();
        mixer.Render(new float[4 * Size]);

        var ours = new float[Size];
        analyzer.Compute(samples, ours, FftWindow.BlackmanHarris);
        FftSharpSpectrum();
        for (int k = 1; k < Size; k++)
            if (Math.Abs(ours[k] - spectrum[k]) > 1e-4) throw new InvalidOperationException($"bin {k}: ours {ours[k]}, FftSharp {spectrum[k]}");
        TextbookSpectrum();
        for (int k = 1; k < Size; k++)
            if (Math.Abs(ours[k] - spectrum[k]) > 1e-4) throw new InvalidOperationException($"bin {k}: ours {ours[k]}, textbook {spectrum[k]}");
    }

    [Benchmark(Baseline = true)]
    public float TextbookSpectrum()
    {
        for (int n = 0; n < buffer.Length; n++) buffer[n] = new Complex(samples[n] * window[n], 0);
        textbook.Forward(buffer);
        for (int k = 0; k < Size; k++) spectrum[k] = (float)(buffer[k].Magnitude * scale);
        return spectrum[Size / 2];
    }

    [Benchmark]
    public float FftSharpSpectrum()
    {
        for (int n = 0; n < buffer.Length; n++) buffer[n] = new Complex(samples[n] * window[n], 0);
        FftSharp.FFT.Forward(buffer.AsSpan());
        for (int k = 0; k < Size; k++) spectrum[k] = (float)(buffer[k].Magnitude * scale);
        return spectrum[Size / 2];
    }

    [Benchmark]
    public float OurSpectrum()
    {
        analyzer.Compute(samples, spectrum, FftWindow.BlackmanHarris);
        return spectrum[Size / 2];
    }

    /// <summary>What game code calls: includes copying the source's recent output out of its ring buffer.</summary>
    [Benchmark]
    public float SourceGetSpectrumData()
    {
        voice.GetSpectrumData(spectrum, 0, FftWindow.BlackmanHarris);
        return spectrum[Size / 2];
    }
}
