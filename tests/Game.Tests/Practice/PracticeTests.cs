/*
 * Plays levels headlessly with a PracticeRun, which slows music and ride by a rate, and checks
 * both what the player is shown and what is left on disk. The tests build a LevelRun, step its
 * host frame by frame and then read the objects of its runtime. Most of them start in a level; one
 * goes through the level select's buttons to see the same settings arrive there. The pitch check
 * compares the clips of a plain and a practice run through PitchRatio, which works on the output
 * of Spectrum.
 */
using System.Text.RegularExpressions;
using BeatRider.Engine;

namespace BeatRider.Game.Tests;

public sealed class PracticeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so a folder found empty at the end was left so by
    /// that test's run alone.
    /// </summary>
    readonly TempDataFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// A hold is judged at both its ends: three plain notes and two holds give 3 + 2 × 2 = 7.
    /// </summary>
    static int NoteCount(LevelFile level) => level.ParseChart().Sum(n => n.IsHold ? 2 : 1);

    [Fact]
    public void Autoplay_at_three_quarters_clears_level_one_with_every_note_perfect_and_writes_nothing()
    {
        var level = LevelFile.Load(Path.Combine(LevelRun.ContentRoot, GameContent.LevelFolder, "level1.json"));
        int hits = NoteCount(level);
        var run = new LevelRun("Level1", new GameOptions { Autoplay = AutoplayMode.Full }, practice: new PracticeRun(0.75, RateMode.KeepPitch));
        // The timing bound below rests on this frame length: half a frame is 1/120 s, which at
        // 0.75 is 0.00625 s of song.
        run.Host.FrameSeconds = 1f / 60;

        var summary = run.RunToEnd(300);
        // Steps on past the summary, so that the folder and the results are looked at well after
        // the ending.
        run.Host.StepSeconds(5);

        Assert.Empty(run.Errors);
        Assert.Matches("^" + Regex.Escape($"cleared: normal=0 good=0 perfect={hits} missed=0"), summary);
        // The windows are in song time: a strike half a frame off at 0.75 is still within a frame of song time.
        Assert.InRange(run.Game.Timing.Mean, -0.5 * 0.75 / 60 - 1e-6, 0.5 * 0.75 / 60 + 1e-6);
        // No best, no record, no replay, no queued submission: the data folder stays empty.
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder.Path));
        Assert.Equal(1, run.Runtime.Log.Count("practice run: not saved nor sent to the leaderboard"));
        Assert.Equal(PracticeRun.ResultsNotice, run.Runtime.FindByName("SubmissionNotice")!.GetComponent<UIText>()!.Text);
        Assert.Null(run.Runtime.FindByName("WatchReplay"));
        Assert.False(run.Runtime.FindFirst<BestScoreRecorder>()!.IsNewBest);
    }

    [Theory]
    [InlineData(RateMode.KeepPitch, 1.0)]
    [InlineData(RateMode.ChangePitch, 0.75)]
    public void The_level_plays_its_music_slowed_to_one_over_the_rate_at_the_same_pitch_unless_lowered(RateMode mode, double pitch)
    {
        string[] chart = ["4:0", "6:0"];
        // The same chart without practice gives the full-speed clip that length and pitch are
        // measured against.
        var original = new LevelRun(TestLevels.Make(chart: chart, endBeat: 16), skipTutorial: true).Runtime.FindByName("Music")!.GetComponent<AudioSource>()!.Clip!;
        var run = new LevelRun(TestLevels.Make(chart: chart, endBeat: 16), skipTutorial: true, practice: new PracticeRun(0.75, mode));
        var slowed = run.Runtime.FindByName("Music")!.GetComponent<AudioSource>()!.Clip!;

        // The length grows by 1/0.75, so 12 s of music would last 16 s.
        Assert.Equal(original.LengthSeconds / 0.75, slowed.LengthSeconds, 0.01);
        Assert.Equal(0.75, run.Runtime.MusicClock.Rate);
        // PitchRatio answers in steps of 0.01, so this margin accepts one step either side and
        // refuses two.
        Assert.InRange(PitchRatio(slowed, original), pitch - 0.015, pitch + 0.015);
    }

    [Fact]
    public void A_practice_run_has_no_fail()
    {
        var run = new LevelRun(TestLevels.Make(chart: ["4:0", "6:0", "8:0", "10:0"], endBeat: 16), new GameOptions { Autoplay = AutoplayMode.Idle },
            skipTutorial: true, practice: new PracticeRun(0.5, RateMode.KeepPitch));
        run.Host.Step();
        // Emptied by hand, so the outcome does not hang on how much health the four notes would
        // cost.
        run.Rider.health = 0;
        Assert.StartsWith("cleared", run.RunToEnd());
        Assert.False(run.Rider.IsDead);
    }

    [Fact]
    public void The_level_select_starts_a_practice_run_at_the_rate_and_pitch_chosen()
    {
        var run = new LevelRun("MainMenu");
        var rt = run.Runtime;
        run.Host.Step();
        rt.FindFirst<MainMenuManager>()!.MoveToLevelSelect();
        run.Host.StepSeconds(1);
        // Each click moves on by one choice, so this count depends on the list of rates and its
        // order.
        for (int i = 0; i < 6; i++) run.Host.ClickButton("PracticeRate");
        run.Host.ClickButton("PracticePitch");
        Assert.Equal("Practice: ×0.75", rt.FindByName("PracticeRate")!.GetComponentInChildren<UIText>()!.Text);

        run.Host.ClickButton("Level Level1");
        // The music is slowed off the frame thread before the level loads; the level finds it made.
        var slowing = rt.FindFirst<MainMenuManager>()!.Slowing;
        Assert.NotNull(slowing);
        // Blocks until the slowed music is made, so the ten seconds of stepping below need not
        // cover that work.
        Assert.NotNull(slowing.Wait());
        Assert.True(run.Host.StepUntil(() => rt.FindFirst<GameManager>() is not null, 10));
        Assert.Equal(new PracticeRun(0.75, RateMode.ChangePitch), run.Game.practice);
        Assert.Equal(0.75, rt.MusicClock.Rate);
        Assert.Equal("PRACTICE ×0.75 (pitch lowered)", rt.FindByName("PracticeBadge")!.GetComponent<UIText>()!.Text);
    }

    /// <summary>
    /// How far up or down the slowed clip's spectrum lies from the original's: the shift, from 0.6
    /// to 1.2, at which the two averaged spectra agree best (1 for the same pitch).
    /// </summary>
    static double PitchRatio(AudioClip slowed, AudioClip original)
    {
        double[] a = Spectrum(slowed), b = Spectrum(original);
        // The bins span half the sample rate: at 44100 Hz one is 44100 / 8192, about 5.38 Hz, so
        // 200 to 5000 Hz covers bins 37 to 927.
        double binHz = (double)slowed.SampleRate / (2 * a.Length), best = double.NegativeInfinity, bestShift = 0;
        int from = (int)(200 / binHz), to = (int)(5000 / binHz);
        for (int step = 60; step <= 120; step++)
        {
            double shift = step / 100.0, dot = 0, na = 0, nb = 0;
            for (int k = from; k < to; k++)
            {
                // What lies at bin 400 of the original is at bin 300 of a clip lowered to 0.75,
                // hence the division.
                double x = a[k], y = b[(int)Math.Round(k / shift)];
                dot += x * y;
                na += x * x;
                nb += y * y;
            }
            // Dividing by both lengths gives the cosine between the spectra, so a shift cannot win
            // just by reaching larger values.
            double agreement = dot / Math.Sqrt(na * nb);
            if (agreement > best) (best, bestShift) = (agreement, shift);
        }
        return bestShift;
    }

    /// <summary>The left channel's spectrum averaged over blocks, in log amplitude.</summary>
    static double[] Spectrum(AudioClip clip)
    {
        const int N = 4096;
        var analyzer = new SpectrumAnalyzer();
        var block = new float[2 * N];
        var spectrum = new float[N];
        var sum = new double[N];
        // Only whole blocks count; a tail shorter than 2 * N frames is left out.
        for (int start = 0; start + 2 * N <= clip.FrameCount; start += 2 * N)
        {
            // Samples of the channels are interleaved, so stepping by the channel count stays on
            // the first one.
            for (int i = 0; i < 2 * N; i++) block[i] = clip.Samples[(start + i) * clip.Channels];
            analyzer.Compute(block, spectrum, FftWindow.Hann);
            for (int k = 0; k < N; k++) sum[k] += spectrum[k];
        }
        // The small constant keeps the logarithm finite for a silent bin, at about -13.8.
        return sum.Select(v => Math.Log(1e-6 + v)).ToArray();
    }
}
