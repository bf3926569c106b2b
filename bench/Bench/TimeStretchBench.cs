using BeatRider.Engine;
using BeatRider.Game;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace BeatRider.Bench;

/// <summary>
/// Slowing 30 s of level one's music (stereo) for practice: the time-stretch that keeps the
/// pitch beside the plain slower resample, at the slowest, a middle and the nearest rate. The
/// last column is the time taken as a share of the clip's own length: below 100 % it keeps up
/// with playing it.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ClipLengthConfig))]
public class TimeStretchBench
{
    const double ClipSeconds = 30;

    AudioClip clip = null!;

    [Params(0.5, 0.75, 0.95)]
    public double Rate { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var runtime = new Runtime();
        runtime.Log.WriteToConsole = false;
        GameScenes.PrepareContent(runtime, Path.Combine(AppContext.BaseDirectory, "content"));
        var music = new GameContent(runtime).RequiredMusic("music/level1");
        int frames = (int)(ClipSeconds * music.SampleRate);
        clip = new AudioClip("level1, 30 s", music.Samples[..(frames * music.Channels)].ToArray(), music.Channels, music.SampleRate);
    }

    [Benchmark(Baseline = true)]
    public int Resample() => PlaybackRate.Slow(clip, Rate, RateMode.ChangePitch).FrameCount;

    [Benchmark]
    public int KeepPitch() => PlaybackRate.Slow(clip, Rate, RateMode.KeepPitch).FrameCount;

    sealed class ClipLengthConfig : ManualConfig
    {
        public ClipLengthConfig() => AddColumn(new ShareOfTimeColumn("Of clip length", "Mean time as a percentage of the 30 s clip's length", ClipSeconds * 1e9));
    }
}
