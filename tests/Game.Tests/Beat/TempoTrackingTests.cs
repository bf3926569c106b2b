using Xunit.Abstractions;

namespace BeatRider.Game.Tests;

/// <summary>
/// The tracker on drum tracks from our synthesizer (kick on the beat, hat on the off-beat, white
/// noise at -34 dB under both), played through a real source and analysed frame by frame.
/// </summary>
[Collection(ParallelTests.TempoTracking)]
public class TempoTrackingTests(ITestOutputHelper output)
{
    const int Bars = 32;
    const float Noise = 0.02f;
    const int SettleFrames = 600; // the autocorrelator needs a few seconds to find the period

    static List<long> Gaps(TrackerFixture run)
    {
        var beats = run.BeatFrames.Where(f => f > SettleFrames).ToList();
        return beats.Zip(beats.Skip(1), (a, b) => b - a).ToList();
    }

    static double Median(List<long> values)
    {
        var sorted = values.Order().ToList();
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2.0;
    }

    static TrackerFixture Play(double tempo, float weight)
    {
        var run = new TrackerFixture(DrumTracks.KickAndHat(tempo, Bars, Noise), t => t.gThresh = weight);
        run.Source.Play();
        run.Host.StepSeconds(Bars * 4 * 60 / tempo);
        return run;
    }

    [Theory]
    [InlineData(90)]
    [InlineData(120)]
    [InlineData(140)]
    public void At_the_authoring_weight_the_median_beat_spacing_is_the_true_beat(double tempo)
    {
        var run = Play(tempo, AuthoringScene.TrackerTempoWeight);
        var gaps = Gaps(run);
        double truth = 3600 / tempo, median = Median(gaps);

        output.WriteLine($"{tempo} BPM: true beat {truth:F2} frames, median spacing {median} frames ({(median / truth - 1) * 100:+0.0;-0.0} %) over {gaps.Count} beats, period {run.Tracker.tempoPeriod()} frames");
        Assert.InRange(median, truth * 0.98, truth * 1.02);
        Assert.InRange(gaps.Count, Bars * 4 * 0.6, Bars * 4);
    }

    [Fact]
    public void At_the_default_weight_off_beat_rises_past_half_a_period_also_count_as_beats()
    {
        var tight = Gaps(Play(120, AuthoringScene.TrackerTempoWeight));
        var loose = Gaps(Play(120, 0.1f));
        int Short(List<long> gaps) => gaps.Count(g => g < 20); // under two thirds of a beat

        output.WriteLine($"120 BPM, gThresh 0.1: median {Median(loose)} frames, {Short(loose)} of {loose.Count} gaps under 20; gThresh 1: median {Median(tight)}, {Short(tight)} of {tight.Count}");
        Assert.True(Short(loose) > 5 * Math.Max(1, Short(tight)));
        Assert.True(Median(loose) < Median(tight));
    }
}
