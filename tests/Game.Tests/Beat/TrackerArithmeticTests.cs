using BeatRider.Engine;

namespace BeatRider.Game.Tests;

/// <summary>The onset and tempo tracker's arithmetic, step by step, on a tracker set up in a scene.</summary>
[Collection(ParallelTests.TrackerArithmetic)]
public class TrackerArithmeticTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(2, 0, 1)]
    [InlineData(3, 1, 2)]
    [InlineData(4, 2, 4)]
    [InlineData(5, 4, 8)]
    [InlineData(6, 8, 16)]
    [InlineData(7, 16, 32)]
    [InlineData(8, 32, 64)]
    [InlineData(9, 64, 128)]
    [InlineData(10, 128, 256)]
    [InlineData(11, 256, 512)]
    public void Each_band_averages_its_octave_of_spectrum_indices(int band, int first, int last)
    {
        var tracker = new TrackerFixture().Tracker;
        // Value i at index i: a band's average is the middle of the indices it reads.
        var spectrum = Enumerable.Range(0, 1024).Select(i => (float)i).ToArray();

        var bands = tracker.computeAverages(spectrum);

        Assert.Equal(12, bands.Length);
        Assert.Equal((first + last) / 2f, bands[band]);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(21, 0)]      // below half an index's width
    [InlineData(22, 1)]
    [InlineData(64, 1)]      // 1.486 rounds down
    [InlineData(86, 2)]      // 1.997
    [InlineData(11025, 256)]
    [InlineData(22028, 511)] // still below the last half index
    [InlineData(22029, 512)] // within half an index of the top: half the buffer
    public void Frequencies_map_to_the_nearest_spectrum_index(int hertz, int index)
    {
        var tracker = new TrackerFixture().Tracker;

        Assert.Equal(index, tracker.freqToIndex(hertz));
        Assert.Equal(44100f / 1024, tracker.getBandWidth());
    }

    [Theory]
    [InlineData(0f, -2.5f)]      // silence: floored at -100 dB
    [InlineData(1e-12f, -2f)]    // -240 dB + 160 = -80
    [InlineData(1e-5f, 1.5f)]    // -100 dB + 160 = 60
    [InlineData(1f, 4f)]
    public void The_first_frame_is_measured_against_100_in_every_band(float magnitude, float scaled)
    {
        var tracker = new TrackerFixture().Tracker;
        var bands = Enumerable.Repeat(magnitude, 12).ToArray();

        float first = tracker.onsetOf(bands);
        float second = tracker.onsetOf(bands);

        Assert.Equal(12 * scaled - 1200, first, 3);
        Assert.Equal(0f, second);
    }

    [Fact]
    public void Falling_bands_count_against_rising_ones()
    {
        var tracker = new TrackerFixture().Tracker;
        tracker.onsetOf(Enumerable.Repeat(1e-5f, 12).ToArray());

        var next = Enumerable.Repeat(1e-5f, 12).ToArray();
        next[0] = 1f;   // from 1.5 up to 4: +2.5
        next[11] = 0f;  // from 1.5 down to -2.5: -4

        Assert.Equal(2.5f - 4f, tracker.onsetOf(next), 4);
    }

    /// <summary>Beats over frames of a rising onset, which always leads the ring once a period is known.</summary>
    static List<int> BeatsOfRisingOnsets(AudioProcessorV2 tracker, int period, int frames)
    {
        var beats = new List<int>();
        for (int f = 0; f < frames; f++)
            if (tracker.decideBeat(1000 + 100 * f, period)) beats.Add(f);
        return beats;
    }

    [Fact]
    public void Without_a_tempo_period_no_beat_is_reported()
    {
        var run = new TrackerFixture();

        Assert.Empty(BeatsOfRisingOnsets(run.Tracker, period: 0, frames: 300));
        Assert.Empty(run.BeatFrames);
    }

    [Theory]
    [InlineData(1, 1)]    // T / 4 = 0: a beat can follow on the next frame
    [InlineData(4, 2)]
    [InlineData(20, 6)]   // T / 4 = 5: at least 6 frames apart
    [InlineData(100, 26)]
    public void Beats_are_never_closer_than_a_quarter_period_and_a_frame(int period, int spacing)
    {
        var run = new TrackerFixture();

        var beats = BeatsOfRisingOnsets(run.Tracker, period, frames: 240);

        Assert.NotEmpty(beats);
        Assert.All(beats.Zip(beats.Skip(1), (a, b) => b - a), gap => Assert.Equal(spacing, gap));
        Assert.Equal(beats.Count, run.BeatFrames.Count);
    }

    [Fact]
    public void With_a_period_of_one_frame_the_score_adds_the_previous_frame_only()
    {
        var tracker = new TrackerFixture(configure: t => t.colmax = 3).Tracker;

        tracker.decideBeat(5, 1);   // ring 5 0 0
        tracker.decideBeat(-2, 1);  // 5 + -2 = 3: ring 5 3 0
        tracker.decideBeat(1, 1);   // 3 + 1 = 4: ring 5 3 4, less its minimum 3

        Assert.Equal([2f, 0f, 1f], tracker.scorefun);
    }

    [Theory]
    // Ring of two, period 1: the second frame's score is onset + the first frame's 5.
    [InlineData(0f, false)]   // 5 and 5: the earlier index holds the same maximum
    [InlineData(0.5f, true)]  // 5.5 leads
    [InlineData(-1f, false)]
    public void Equal_largest_scores_go_to_the_lowest_ring_index(float secondOnset, bool beat)
    {
        var run = new TrackerFixture(configure: t => t.colmax = 2);

        Assert.True(run.Tracker.decideBeat(5, 1));
        Assert.Equal(beat, run.Tracker.decideBeat(secondOnset, 1));
    }

    [Fact]
    public void A_tie_at_a_later_index_than_the_current_frame_still_lets_it_beat()
    {
        var tracker = new TrackerFixture(configure: t => t.colmax = 2).Tracker;
        tracker.decideBeat(5, 1);
        tracker.decideBeat(0, 1);   // ring 0 0 after the minimum is taken off, now back at index 0

        Assert.True(tracker.decideBeat(0, 1)); // index 0 and 1 equal: index 0, the current one, wins
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0f)]    // no penalty: a predecessor half a period back counts in full
    public void The_tempo_weight_penalises_predecessors_by_their_squared_log_distance(float weight)
    {
        var tracker = new TrackerFixture(configure: t => { t.colmax = 4; t.gThresh = weight; }).Tracker;
        tracker.decideBeat(10, 4);
        tracker.decideBeat(-5, 4);
        // Period 4 on a ring of 4: candidates 2 and 3 frames back; 2 back is the first frame,
        // which leads the ring by far, so it wins less its penalty.
        tracker.decideBeat(0, 4);

        float penalty = weight * 100 * (float)Math.Pow(Math.Log(2 / 4f), 2);
        Assert.Equal(tracker.scorefun[0] - penalty, tracker.scorefun[2], 3);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0f)]    // zero times an infinite penalty is not a number, which never wins either
    public void A_candidate_at_zero_distance_never_wins(float weight)
    {
        var tracker = new TrackerFixture(configure: t => { t.colmax = 2; t.gThresh = weight; }).Tracker;
        tracker.decideBeat(100, 1);
        tracker.decideBeat(-200, 1);  // ring 200 0 after the minimum comes off
        // Index 0 again: at zero distance its own old 200 would win; one back there is only 0.
        tracker.decideBeat(0, 1);

        Assert.Equal([0f, 0f], tracker.scorefun);
    }

    [Fact]
    public void Sampling_rate_is_44100_whatever_the_scene_gives()
    {
        var tracker = new TrackerFixture(configure: t => t.samplingRate = 8000).Tracker;

        Assert.Equal(44100, tracker.samplingRate);
    }

    [Fact]
    public void Listeners_hear_every_event_once_per_registration()
    {
        var run = new TrackerFixture();
        var other = new TrackerFixture();
        run.Tracker.removeAudioCallback(other); // never added: nothing changes
        run.Tracker.addAudioCallback(run);       // now twice

        run.Tracker.decideBeat(1000, 1);
        run.Tracker.analyseSpectrum(new float[1024]);

        Assert.Equal(["beat", "beat", "spectrum", "spectrum"], run.Calls);
        run.Tracker.removeAudioCallback(run);
        run.Tracker.analyseSpectrum(new float[1024]);
        Assert.Equal(3, run.Spectra.Count);
    }

    [Fact]
    public void The_frame_step_analyses_only_while_the_source_plays_and_hears_silence_as_silence()
    {
        var silence = new AudioClip("silence", new float[44100 * 2], 2, 44100);
        var run = new TrackerFixture(silence);
        run.Host.Step(5);
        Assert.Empty(run.Spectra);

        run.Source.Play();
        run.Host.Step(5);

        Assert.Equal(5, run.Spectra.Count);
        Assert.All(run.Spectra, bands => Assert.Equal(new float[12], bands));
        Assert.Equal(0f, run.Tracker.onsetOf(new float[12])); // every band already stands at -2.5
    }

    [Theory]
    [InlineData(-1f, 0f, 1f, 0f)]
    [InlineData(float.NaN, 0f, 1f, 0f)]
    [InlineData(0.5f, 0f, 1f, 0.5f)]
    [InlineData(2f, 0f, 1f, 1f)]
    public void Constrain_keeps_values_within_the_bounds(float value, float min, float max, float expected)
    {
        Assert.Equal(expected, new TrackerFixture().Tracker.constrain(value, min, max));
    }

    [Fact]
    public void The_autocorrelator_weighs_lag_zero_out_and_averages_products_slowly()
    {
        var auco = new AudioProcessorV2.Autoco(4, 0.997f, 1024 / 44100f, 44100f / 1024);
        auco.newVal(2);
        auco.newVal(3);

        Assert.Equal(0f, auco.autoco(0));                  // lag 0 stands for an infinite tempo: weight 0
        Assert.InRange(auco.autoco(1), 0.0179f, 0.018f);   // 3 x 2 entering with weight 0.003, lag weight just under 1
        Assert.Equal(float.PositiveInfinity, auco.avgBpm());
    }
}
