using BeatRider.Engine;
using BeatRider.Game;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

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
        public FrameBudgetConfig() => AddColumn(new FrameBudgetColumn());
    }

    /// <summary>The mean as a share of one 60 Hz frame.</summary>
    sealed class FrameBudgetColumn : IColumn
    {
        const double FrameNanoseconds = 1e9 / 60;

        public string Id => nameof(FrameBudgetColumn);
        public string ColumnName => "Of 16.7 ms frame";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "Mean time as a percentage of a frame at 60 Hz";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
            return mean is { } ns ? (ns / FrameNanoseconds).ToString("P3", System.Globalization.CultureInfo.InvariantCulture) : "-";
        }

        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    }
}
