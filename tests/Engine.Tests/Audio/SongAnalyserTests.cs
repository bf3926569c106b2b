/*
 * Renders songs whose tempo and beat times are known beforehand, writes them to disk and compares
 * what SongAnalyser.AnalyseFile reports with them. The input is a real file each time, so decoding
 * is exercised together with the analysis. Some tests have no outside answer and instead compare
 * two encodings, two loudness levels or two runs of the same material. xUnit creates a new
 * instance for each test case, so a case has a temporary folder of its own and can reuse a name
 * such as song.wav; Dispose removes the folder afterwards.
 */
namespace BeatRider.Engine.Tests;

/// <summary>Songs with known beats through the whole file analysis: tempo, first beat, onsets on the hits.</summary>
public sealed class SongAnalyserTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("beatrider-analysis-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string> Songs() => ["steady 70", "steady 140", "steady 190", "swung", "silence first", "right channel only", "hi-hats only", "offbeat hats", "offbeat hats, snares"];

    /// <summary>
    /// A name added to Songs needs an arm of its own here, because any name without one falls
    /// through to the hi-hat song.
    /// </summary>
    static AnalysisSongs.Song Make(string name) => name switch
    {
        "steady 70" => AnalysisSongs.Steady(70, 20),
        "steady 140" => AnalysisSongs.Steady(140, 20),
        "steady 190" => AnalysisSongs.Steady(190, 20),
        "swung" => AnalysisSongs.Swung(seconds: 20),
        "silence first" => AnalysisSongs.SilenceFirst(),
        "right channel only" => AnalysisSongs.RightChannelOnly(),
        "offbeat hats" => AnalysisSongs.OffbeatHats(seconds: 20),
        "offbeat hats, snares" => AnalysisSongs.OffbeatHats(seconds: 20, snares: true),
        _ => AnalysisSongs.HiHatsOnly(seconds: 20),
    };

    [Theory]
    [MemberData(nameof(Songs))]
    public void A_generated_song_gives_its_tempo_first_beat_and_hits(string name)
    {
        var song = Make(name);
        string path = Path.Combine(folder, "song.wav");
        WavWriter.Write(path, song.Clip);

        var analysis = SongAnalyser.AnalyseFile(path, null, CancellationToken.None);

        // One percent either way: 138.6 to 141.4 for a song of 140 BPM, so an answer at half or
        // double the tempo fails.
        Assert.InRange(analysis.TempoBpm, song.TempoBpm * 0.99, song.TempoBpm * 1.01);
        // The upper end lies 0.6 of a beat after the true first beat, about 0.26 s at 140 BPM.
        // Only the hi-hat song may use that room, as the next check holds the others to 10 ms.
        Assert.InRange(analysis.FirstBeatSeconds, song.Beats[0] - 0.01, song.Beats[0] + 0.6 * 60 / song.TempoBpm);
        Assert.True(analysis.FirstBeatSeconds <= song.Beats[0] + 0.01 || name == "hi-hats only", $"first beat at {analysis.FirstBeatSeconds:0.000} s");
        // A list that equals its own sorted copy is in ascending order; equal neighbours would
        // pass.
        Assert.Equal(analysis.BeatTimes.Order(), analysis.BeatTimes);
        Assert.Equal(analysis.Onsets.Select(o => o.Time).Order(), analysis.Onsets.Select(o => o.Time));
        // Every beat of the song is found within 10 ms, by a beat and by an onset.
        foreach (double beat in song.Beats.Where(b => b < song.Clip.LengthSeconds - 0.5).Skip(1))
        {
            // The song's first beat is skipped because the range above covers it, and beats in the
            // last half second are not asked for. Extra beats or onsets between the true ones do
            // not fail these two checks.
            Assert.Contains(analysis.BeatTimes, b => Math.Abs(b - beat) < 0.01);
            Assert.Contains(analysis.Onsets, o => Math.Abs(o.Time - beat) < 0.01);
        }
    }

    [Theory]
    [InlineData("flac")]
    [InlineData("mp3")]
    public void A_flac_or_mp3_of_a_song_analyses_like_its_wav(string format)
    {
        string wav = Path.Combine(folder, "song.wav"), other = Path.Combine(folder, "song." + format);
        WavWriter.Write(wav, AnalysisSongs.Steady(150, 70).Clip); // long enough for an MP3 to be decoded in several runs
        if (format == "flac") AudioTools.Run("flac", "-s", "-f", wav, "-o", other);
        else AudioTools.Run("lame", "--silent", "-b", "192", wav, other);

        var a = SongAnalyser.AnalyseFile(wav, null, CancellationToken.None);
        var b = SongAnalyser.AnalyseFile(other, null, CancellationToken.None);

        // The third argument is a double, so it is a tolerance and not a number of decimals: 0.75
        // BPM at 150.
        Assert.Equal(a.TempoBpm, b.TempoBpm, a.TempoBpm * 0.005);
        Assert.InRange(b.BeatTimes.Count, a.BeatTimes.Count - 1, a.BeatTimes.Count + 1);
        // Lossless decodes to the same samples; an MP3 is shifted by its encoder's delay, all through.
        double shift = b.FirstBeatSeconds - a.FirstBeatSeconds;
        // At 150 BPM a beat lasts 0.4 s, so a shift of at most 60 ms also proves that both
        // analyses start on the same beat. The pairing by index below depends on that.
        Assert.InRange(shift, -0.001, format == "flac" ? 0.001 : 0.06);
        // The counts may differ by one, so the loop stops at the end of the shorter list. With the
        // common shift taken out, 2 ms per beat is left for drift.
        for (int i = 0; i < Math.Min(a.BeatTimes.Count, b.BeatTimes.Count); i++)
            Assert.Equal(a.BeatTimes[i] + shift, b.BeatTimes[i], 0.002);
    }

    [Fact]
    public void A_quiet_and_a_clipped_copy_give_the_same_onsets_and_beats()
    {
        string quiet = Path.Combine(folder, "quiet.wav"), clipped = Path.Combine(folder, "clipped.wav");
        WavWriter.Write(quiet, AnalysisSongs.Quiet(132, -20).Clip);
        WavWriter.Write(clipped, AnalysisSongs.Clipped(132).Clip);

        var a = SongAnalyser.AnalyseFile(quiet, null, CancellationToken.None);
        var b = SongAnalyser.AnalyseFile(clipped, null, CancellationToken.None);

        Assert.Equal(a.TempoBpm, b.TempoBpm, 0.5);
        // Equal counts come first because the loop below pairs beats by index and would otherwise
        // run past the shorter list or pair the wrong ones.
        Assert.Equal(a.BeatTimes.Count, b.BeatTimes.Count);
        for (int i = 0; i < a.BeatTimes.Count; i++) Assert.Equal(a.BeatTimes[i], b.BeatTimes[i], 0.005);
        // The strong onsets of one are onsets of the other (clipping may bury the faint ones).
        foreach (var onset in a.Onsets.Where(o => o.Strength > 0.4))
            Assert.Contains(b.Onsets, o => Math.Abs(o.Time - onset.Time) < 0.01);
    }

    [Fact]
    public void Silence_between_parts_is_a_section_of_no_energy_and_the_same_file_always_gives_the_same_result()
    {
        var song = AnalysisSongs.Steady(120, 10);
        // Four seconds of zeros. The joined samples are written as one channel, so one array
        // element is one frame, which relies on the steady song being mono.
        var gap = new float[song.Clip.SampleRate * 4];
        var samples = song.Clip.Samples.ToArray().Concat(gap).Concat(song.Clip.Samples.ToArray()).ToArray();
        string path = Path.Combine(folder, "gap.wav");
        WavWriter.Write(path, new AudioClip("gap", samples, 1, song.Clip.SampleRate));

        var first = SongAnalyser.AnalyseFile(path, null, CancellationToken.None);
        var again = SongAnalyser.AnalyseFile(path, null, CancellationToken.None);

        // The gap runs from the clip's length to four seconds later. The window checked is the
        // second from 2.5 to 3.5, which ends half a second before the music returns.
        double silenceFrom = song.Clip.LengthSeconds + 2.5, silenceTo = song.Clip.LengthSeconds + 3.5; // past the ring-out
        // The silent section has to cover the window but may be longer, so its exact edges are
        // left open.
        Assert.Contains(first.Sections, s => s.Energy == 0 && s.Start <= silenceFrom && s.End >= silenceTo);
        Assert.DoesNotContain(first.Onsets, o => o.Time > silenceFrom && o.Time < silenceTo);
        // These compare element by element with no tolerance, so a result that varied between runs
        // in its last digits would fail.
        Assert.Equal(first.BeatTimes, again.BeatTimes);
        Assert.Equal(first.Onsets, again.Onsets);
        Assert.Equal(first.Sections, again.Sections);
    }

    [Fact]
    public void Held_bass_notes_are_sustains_and_drum_hits_are_not()
    {
        // At 120 BPM a step lasts 0.125 s, so A1 with its seven dashes holds for eight steps, or 1
        // s. The kicks fall on steps 0 and 8, at 0 s and 1 s of the bar.
        var track = Synthesizer.Render(MusicPattern.Parse("""
            { "tempo": 120, "sections": { "a": { "bars": 4, "kick": "x... .... x... ....", "bass": "A1 - - - - - - - . . . . . . . ." } },
              "arrangement": ["a"] }
            """, "holds"));
        string path = Path.Combine(folder, "holds.wav");
        WavWriter.Write(path, track.Clip);

        var analysis = SongAnalyser.AnalyseFile(path, null, CancellationToken.None);

        // Each two-second bar holds its bass note over a kick for its first second, then has a kick alone.
        for (int bar = 0; bar < 4; bar++)
        {
            // For bar 2 this wants a sustain from about 4.0 to 5.0 s. The end gets the wider
            // margin, 100 ms against 20 ms for the start.
            Assert.Contains(analysis.Sustains, s => Math.Abs(s.Start - 2.0 * bar) < 0.02 && Math.Abs(s.End - (2.0 * bar + 1)) < 0.1);
            Assert.DoesNotContain(analysis.Sustains, s => Math.Abs(s.Start - (2.0 * bar + 1)) < 0.05);
        }
    }

    [Fact]
    public void Cancelling_stops_the_analysis_and_progress_names_the_stages()
    {
        string path = Path.Combine(folder, "song.wav");
        WavWriter.Write(path, AnalysisSongs.Steady(120, 10).Clip);
        var stages = new List<AnalysisStage>();

        SongAnalyser.AnalyseFile(path, new SynchronousProgress(p => stages.Add(p.Stage)), CancellationToken.None);
        using var cancelled = new CancellationTokenSource();
        cancelled.Cancel();

        // A stage may report many times; Distinct reduces the reports to the order in which the
        // stages first appeared.
        Assert.Equal([AnalysisStage.Decoding, AnalysisStage.Onsets, AnalysisStage.Tempo], stages.Distinct());
        // The token is cancelled before the call starts. ThrowsAny also accepts derived exceptions
        // such as TaskCanceledException.
        Assert.ThrowsAny<OperationCanceledException>(() => SongAnalyser.AnalyseFile(path, null, cancelled.Token));
    }

    /// <summary>
    /// Calls back on the reporting thread before Report returns. Progress&lt;T&gt; would post its
    /// callbacks instead, so some could arrive after AnalyseFile had returned and the list of
    /// stages would be incomplete or out of order.
    /// </summary>
    sealed class SynchronousProgress(Action<AnalysisProgress> report) : IProgress<AnalysisProgress>
    {
        public void Report(AnalysisProgress value) => report(value);
    }
}
