/*
 * Checks how the detector turns the sound of two frequency bands into beat flags and note copies.
 * Most tests hand band sums straight to Judge through Run.Frame, which needs no audio and makes
 * the numbers exact; the tone test steps the host so that the sound goes through the source and
 * the spectrum. Levels, history and flags carry over from frame to frame inside the detector, so
 * the order and number of calls in a test matter.
 */
using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game.Tests;

/// <summary>The spectral beat detector: its band limits, level smoothing, the two flags and the history.</summary>
public class BeatDetectorTests
{
    sealed class Run
    {
        public Run(AudioClip? clip)
        {
            Host = new HeadlessHost();
            Host.Runtime.Log.WriteToConsole = false;
            // Source, clip, template and parent are all assigned inside the load callback, so the
            // detector has them when it starts and can play the clip at once.
            Host.Load(rt =>
            {
                var o = rt.Create("Detector");
                o.Position = new Vector3(3, 1.5f, 0);
                Parent = rt.Create("Notes");
                Detector = o.AddComponent<BeatDetector>();
                Detector.audioSource = o.AddComponent<AudioSource>();
                Detector.startingAudioClip = clip;
                // The template is not placed under Parent, so Parent's children are the copies
                // alone.
                Detector.node = new SceneObject("Note");
                Detector.instantiateParent = Parent;
            });
        }

        public HeadlessHost Host { get; }
        public BeatDetector Detector { get; private set; } = null!;
        public SceneObject Parent { get; private set; } = null!;

        public (bool Bass, bool Low) Frame(float bassSum, float lowSum)
        {
            Detector.Judge(bassSum, lowSum);
            return (Detector.bass, Detector.low);
        }
    }

    static AudioClip Silence(int seconds = 2) => new("silence", new float[44100 * seconds], 1, 44100);

    /// <summary>A sine centred on bin <paramref name="bin"/> of the detector's 1024 spectrum values (21.5 Hz a bin).</summary>
    static AudioClip Tone(int bin, float amplitude, double seconds, double after)
    {
        var samples = new float[(int)(44100 * seconds)];
        // Samples before the start time stay zero. One cycle lasts 2048 / bin samples: bin 2 gives
        // 1024 samples, about 43 Hz.
        for (int i = (int)(44100 * after); i < samples.Length; i++) samples[i] = amplitude * MathF.Sin(2 * MathF.PI * bin * i / 2048f);
        return new AudioClip("tone", samples, 1, 44100);
    }

    [Fact]
    public void Creation_plays_the_clip_and_turns_the_limits_into_spectrum_indices()
    {
        var run = new Run(Silence());

        Assert.True(run.Detector.audioSource.IsPlaying);
        // At 21.5 Hz a bin, index 4 stands for about 86 Hz and index 46 for about 990 Hz.
        Assert.Equal([1, 4, 11, 46], run.Detector.BandLimits);
        Assert.Equal(43, run.Detector.HistoryLimit);
    }

    [Fact]
    public void On_the_first_frame_no_test_runs_and_both_flags_stay_false()
    {
        var run = new Run(Silence());

        Assert.Equal((false, false), run.Frame(100, 100));
        // The first frame left a bass level of 100 / 4 = 25. Now it is (25 + 1000) / 4 = 256.25,
        // far above what the history holds.
        Assert.Equal((true, true), run.Frame(1000, 1000)); // from the second frame on the tests run
    }

    [Theory]
    // After a silent frame the reference is 0: the tests reduce to the floors 0.05 and 0.005.
    // Bass level = (level + sum) / 4, low level = (level + sum) / 7.
    [InlineData(0.21f, 0f, true, false)]    // 0.0525
    [InlineData(0.19f, 0f, false, false)]   // 0.0475
    [InlineData(0f, 0.036f, false, true)]   // 0.00514
    [InlineData(0f, 0.034f, false, false)]  // 0.00486
    public void Against_a_silent_history_a_band_beats_once_its_level_passes_its_floor(float bassSum, float lowSum, bool bass, bool low)
    {
        var run = new Run(Silence());
        // This frame uses up the first one, on which nothing is tested, and puts zeros in the
        // history.
        run.Frame(0, 0);

        Assert.Equal((bass, low), run.Frame(bassSum, lowSum));
    }

    [Fact]
    public void A_constant_sum_brings_the_bass_level_to_a_third_of_it()
    {
        var run = new Run(Silence());
        // The level settles where L = (L + 3) / 4, which is L = 1. It goes 0.75, 0.94, 0.98, and
        // the remaining error shrinks to a quarter each frame.
        for (int i = 0; i < 40; i++) run.Frame(3, 0);

        Assert.Equal(1f, run.Detector.BandLevels[0], 4);
        Assert.Equal(0f, run.Detector.BandLevels[1]);
    }

    /// <summary>
    /// The count is checked before a frame adds its pair. After frame 21 there are 42 values, below
    /// 43, so frame 22 brings 44; frame 23 finds 44, empties the list and adds 2. The cycle repeats
    /// every 22 frames.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(21, 42)]
    [InlineData(22, 44)]  // 44 values: at least 43, so the next frame empties it first
    [InlineData(23, 2)]
    [InlineData(44, 44)]
    [InlineData(45, 2)]
    public void The_history_holds_two_values_a_frame_and_is_emptied_when_full(int frames, int values)
    {
        var run = new Run(Silence());
        for (int i = 0; i < frames; i++) run.Frame(i, 2 * i);

        var history = run.Detector.FFTHistory_beatDetector;
        Assert.Equal(values, history.Count);
        // The values are interleaved, bass first and then low, so the last two belong to the
        // latest frame.
        Assert.Equal(run.Detector.BandLevels[0], history[^2]);
        Assert.Equal(run.Detector.BandLevels[1], history[^1]);
    }

    [Fact]
    public void The_reference_follows_the_history_so_a_steady_level_is_no_beat_and_a_jump_is()
    {
        var run = new Run(Silence());
        for (int i = 0; i < 30; i++) run.Frame(1, 0);   // bass level settles at 1/3
        Assert.False(run.Detector.bass);
        // The history was emptied on frame 23, so by now it holds settled levels and not the climb
        // from zero.
        Assert.Equal(1f / 3, run.Detector.ReferenceLevels[0], 2);

        run.Frame(4, 0);                                 // (1/3 + 4) / 4 = 1.08, above 1.55 x 1/3

        Assert.True(run.Detector.bass);
        // The factor a level must exceed falls as the argument grows: 1.55 at 0, 1.40 at 0.01.
        Assert.Equal(-15 * 0.01f + 1.55f, run.Detector.BeatThreshold(0.01f));
    }

    [Fact]
    public void One_note_copy_marks_each_bass_beat_where_the_detector_stands()
    {
        var run = new Run(Silence());
        run.Frame(0, 0);
        run.Frame(1, 0);     // bass begins: a copy
        run.Frame(4, 0);     // still bass: none
        // A copy is made when the bass flag goes from false to true, so the flag has to drop
        // first. In silence the level shrinks to a quarter each frame, and twenty frames bring it
        // close to zero.
        for (int i = 0; i < 20; i++) run.Frame(0, 0);
        run.Frame(8, 0);     // a new beat: a copy

        Assert.Equal(2, run.Parent.Children.Count);
        Assert.All(run.Parent.Children, c => Assert.Equal(new Vector3(3, 1.5f, 0), c.Transform.Position));
    }

    [Fact]
    public void A_bass_tone_through_the_source_beats_as_it_starts_and_the_keys_stop_and_restart_it()
    {
        // The half second of silence gives the detector a quiet history, against which the start
        // of the tone stands out.
        var run = new Run(Tone(bin: 2, amplitude: 0.5f, seconds: 4, after: 0.5));
        run.Host.Step(60);
        Assert.Single(run.Parent.Children); // the tone's start is the beat; its steady level is none
        Assert.True(run.Detector.BandLevels[0] > 0.1f);

        run.Host.Input.Press(Key.S);
        run.Host.Step(60);
        Assert.False(run.Detector.audioSource.IsPlaying);
        Assert.True(run.Detector.BandLevels[0] < 1e-3f); // the analysis goes on and the level decays

        run.Host.Input.Press(Key.Space);
        run.Host.Step();
        Assert.True(run.Detector.audioSource.IsPlaying);
        // Space starts the clip from its beginning and does not resume it: about a second had
        // already been played before the stop.
        Assert.InRange(run.Detector.audioSource.Time, 0, 0.05);
    }

    [Fact]
    public void Without_a_clip_the_detector_says_so_and_stays_idle()
    {
        // A missing clip must not throw: the detector logs an error, and later frames add nothing
        // to the history.
        var run = new Run(null);
        run.Host.Step(3);

        Assert.Contains(run.Host.Runtime.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("needs an audio source and a clip", StringComparison.Ordinal));
        Assert.Empty(run.Detector.FFTHistory_beatDetector);
    }
}
