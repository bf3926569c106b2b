using BeatRider.Engine;
using BeatRider.Game;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace BeatRider.Bench;

/// <summary>
/// What beat analysis costs each frame while level one's music plays: the tracker's spectrum
/// (1024 values, Blackman-Harris) and its analysis step on it, apart and together, and the
/// detector's two spectra (one a channel, rectangular). The last column puts each beside a frame
/// of 60 Hz, 16.7 ms.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(FrameBudgetConfig))]
public class BeatAnalysisBench
{
    HeadlessHost host = null!;
    AudioSource music = null!;
    AudioProcessorV2 tracker = null!;
    readonly float[] spectrum = new float[1024];

    [GlobalSetup]
    public void Setup()
    {
        var runtime = new Runtime();
        runtime.Log.WriteToConsole = false;
        GameScenes.PrepareContent(runtime, Path.Combine(AppContext.BaseDirectory, "content"));
        host = new HeadlessHost(runtime);
        host.Load(rt =>
        {
            var o = rt.Create("BeatTracker");
            music = o.AddComponent<AudioSource>();
            music.Clip = new GameContent(rt).Music("music/level1");
            music.Loop = true;
            tracker = o.AddComponent<AudioProcessorV2>();
        });
        music.Play();
        // Into the chorus, with a tempo period found: the step does all of its work.
        host.StepSeconds(30);
        music.GetSpectrumData(spectrum, 0, FftWindow.BlackmanHarris);
    }

    [Benchmark]
    public float TrackerSpectrum()
    {
        music.GetSpectrumData(spectrum, 0, FftWindow.BlackmanHarris);
        return spectrum[8];
    }

    [Benchmark]
    public int TrackerStep()
    {
        tracker.analyseSpectrum(spectrum);
        return tracker.FramesSinceBeat;
    }

    [Benchmark(Baseline = true)]
    public int TrackerFrame()
    {
        music.GetSpectrumData(spectrum, 0, FftWindow.BlackmanHarris);
        tracker.analyseSpectrum(spectrum);
        return tracker.FramesSinceBeat;
    }

    [Benchmark]
    public float DetectorSpectra()
    {
        music.GetSpectrumData(spectrum, 0, FftWindow.Rectangular);
        float left = spectrum[2];
        music.GetSpectrumData(spectrum, 1, FftWindow.Rectangular);
        return left + spectrum[2];
    }

    sealed class FrameBudgetConfig : ManualConfig
    {
        public FrameBudgetConfig() => AddColumn(new ShareOfTimeColumn("Of 16.7 ms frame", "Mean time as a percentage of a frame at 60 Hz", 1e9 / 60));
    }
}
