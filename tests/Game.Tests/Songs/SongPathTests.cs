/*
 * Takes generated songs from a WAV file through preparation, cache, charts and an autoplay ride to
 * the saved best score. Other tests prepare the same file repeatedly to pin what the cache keeps:
 * charts edited by hand survive a return visit, a damaged entry and a move to a new folder, while
 * different bytes get a folder of their own. Files that cannot be charted must be refused without
 * leaving anything behind. All of it happens in a temporary data folder, new for each test case.
 */
using BeatRider.Engine;
using BeatRider.Engine.Tests;

namespace BeatRider.Game.Tests;

/// <summary>Song files the tests make, through the whole path: file, analysis, charts, cache, the ride and its records.</summary>
public sealed class SongPathTests : IDisposable
{
    readonly TempDataFolder data = new();

    public void Dispose() => data.Dispose();

    /// <summary>
    /// The path depends only on the name, so writing a second song under the same name replaces the
    /// first, as when a player changes a file.
    /// </summary>
    string Write(AnalysisSongs.Song song, string name)
    {
        var path = Path.Combine(data.Path, name + ".wav");
        WavWriter.Write(path, song.Clip);
        return path;
    }

    public static TheoryData<string, SongDifficulty> Songs => new()
    {
        { "steady", SongDifficulty.Expert },
        { "offset", SongDifficulty.Normal },
        { "tempo change", SongDifficulty.Hard },
        { "swung", SongDifficulty.Easy },
    };

    /// <summary>
    /// Any kind not named falls to the swung song, so a misspelt row would test that one instead of
    /// failing.
    /// </summary>
    static AnalysisSongs.Song Make(string kind) => kind switch
    {
        "steady" => AnalysisSongs.Steady(120, seconds: 24),
        "offset" => AnalysisSongs.SilenceFirst(124, silence: 0.37),
        "tempo change" => AnalysisSongs.TempoChange(120, 140),
        _ => AnalysisSongs.Swung(110, seconds: 24),
    };

    [Theory]
    [MemberData(nameof(Songs))]
    public void A_made_song_charts_on_its_beats_and_autoplay_clears_it(string kind, SongDifficulty difficulty)
    {
        var made = Make(kind);
        // The file is named after the kind with spaces turned to hyphens, for example
        // tempo-change.wav.
        var song = SongPreparer.Prepare(Write(made, kind.Replace(' ', '-')), SongCache.InDataFolder(), null, CancellationToken.None);

        // The tempo a player would tap (either of a changing song's) and the first beat.
        double tempo = song.Analysis.TempoBpm;
        // The tolerance is one percent: a song made at 120 passes from about 118.8 to 121.2. The
        // changing song may also be taken at its second tempo, 140, which passes from about 138.6
        // to 141.4.
        Assert.True(Math.Abs(tempo - made.TempoBpm) / made.TempoBpm < 0.01 || (!made.Steady && Math.Abs(tempo - 140) / 140 < 0.01), $"tempo {tempo:F2}, made at {made.TempoBpm}");
        Assert.InRange(song.Analysis.FirstBeatSeconds, made.Beats[0] - 0.02, made.Beats[0] + 0.02);

        // Every note where the music has a step: on the made beats' sixteenths or triplets.
        var level = song.Level(difficulty);
        Assert.NotEmpty(level.Chart);
        double secondsPerBeat = 60.0 / level.Tempo;
        // Each beat is paired with the next, and the last with an invented one a beat later, so
        // that its steps are covered too. Twelve parts per beat hold both grids: sixteenths fall
        // on parts 0, 3, 6 and 9, triplets on 0, 4 and 8.
        var steps = made.Beats.Zip(made.Beats.Skip(1).Append(made.Beats[^1] + 60 / made.TempoBpm))
            .SelectMany(b => Enumerable.Range(0, 12).Select(k => b.First + k / 12.0 * (b.Second - b.First))).ToArray();
        var notes = level.ParseChart();
        // Chart positions are in beats of the level's single tempo, so they are turned into
        // seconds before being compared with the music, whose beats may change pace.
        int near = notes.Count(n => steps.Any(s => Math.Abs(s - n.Beat * secondsPerBeat) <= 0.02));
        // Five percent may stray: of 100 notes, at least 95 must be near a step.
        Assert.True(near >= notes.Count * 0.95, $"{near} of {notes.Count} notes within 20 ms of the music's steps");

        var run = LevelRun.Song(song, difficulty, new GameOptions { Autoplay = AutoplayMode.Full });
        Assert.True(run.Host.StepUntil(() => RunReport.Summary(run.Runtime) is not null, 120));
        var summary = RunReport.Summary(run.Runtime)!;
        Assert.StartsWith("cleared:", summary, StringComparison.Ordinal);
        Assert.Contains(" missed=0 ", summary, StringComparison.Ordinal);
        // The best score is the song's at that difficulty, no other's.
        run.Host.Step(); // the recorder queues its write the frame the results show
        run.Runtime.Files.Flush(); // best scores are written off the frame thread
        var bests = BestScores.InDataFolder(new Log()).All();
        // The lookup uses the content hash and difficulty, and the single entry below shows that
        // nothing was saved under another key.
        Assert.Equal(run.Game.currentScore, bests[RecordKeys.ForSong(song.File.ContentHash, difficulty)].Score);
        Assert.Single(bests);
    }

    [Fact]
    public void A_second_visit_takes_the_cache_with_the_player_s_fixes_and_a_changed_file_is_analysed_anew()
    {
        var made = AnalysisSongs.Steady(128, seconds: 12);
        var path = Write(made, "song");
        var cache = SongCache.InDataFolder();
        var first = SongPreparer.Prepare(path, cache, null, CancellationToken.None);
        Assert.All(SongDifficulties.All, d => Assert.True(File.Exists(first.LevelPath(d))));
        Assert.Empty(Directory.GetDirectories(cache.Root, ".*")); // no temporary folder left

        // A player's fix by hand is what the next visit rides.
        var fixedLevel = LevelFile.Load(first.LevelPath(SongDifficulty.Normal));
        // Takes out the first chart entry with its quotes and comma. The count drops by exactly
        // one only if no other entry has the same text, and the later checks depend on that.
        File.WriteAllText(first.LevelPath(SongDifficulty.Normal), File.ReadAllText(first.LevelPath(SongDifficulty.Normal)).Replace($"\"{fixedLevel.Chart[0]}\",", "", StringComparison.Ordinal));
        var second = SongPreparer.Prepare(path, cache, null, CancellationToken.None);
        Assert.Equal(first.Folder, second.Folder);
        // One note fewer shows that the edited file was read and not generated again.
        Assert.Equal(fixedLevel.Chart.Length - 1, second.NoteCount(SongDifficulty.Normal));
        // A damaged entry is analysed anew; the fix stays.
        File.WriteAllText(Path.Combine(first.Folder, "song.json"), "{ dam");
        Assert.Equal(fixedLevel.Chart.Length - 1, SongPreparer.Prepare(path, cache, null, CancellationToken.None).NoteCount(SongDifficulty.Normal));
        // The chart on disk is checked as well as the returned one, since analysing anew could
        // have written over it.
        Assert.Equal(fixedLevel.Chart.Length - 1, LevelFile.Load(first.LevelPath(SongDifficulty.Normal)).Chart.Length);

        // Another file's bytes are another song, with a folder of its own.
        WavWriter.Write(path, AnalysisSongs.Steady(150, seconds: 12).Clip);
        // The path is the same as before but the bytes differ, so the content and not the file
        // name must choose the folder.
        var changed = SongPreparer.Prepare(path, cache, null, CancellationToken.None);
        Assert.NotEqual(first.File.ContentHash, changed.File.ContentHash);
        Assert.NotEqual(first.Folder, changed.Folder);
        Assert.InRange(changed.Analysis.TempoBpm, 148.5, 151.5);
        // The first song's bytes under another name lead back to its folder, with the fix still
        // there.
        Assert.Equal(fixedLevel.Chart.Length - 1, SongPreparer.Prepare(Write(made, "again"), cache, null, CancellationToken.None).NoteCount(SongDifficulty.Normal));
    }

    [Fact]
    public void A_player_s_fix_is_carried_into_the_folder_of_a_newer_analyser()
    {
        var path = Write(AnalysisSongs.Steady(128, seconds: 12), "song");
        var cache = SongCache.InDataFolder();
        var first = SongPreparer.Prepare(path, cache, null, CancellationToken.None);
        // The folder as an older analyser left it: Normal fixed by hand after the entry, Easy as generated.
        var older = Path.Combine(cache.Root, first.File.ContentHash + "-a0c1");
        // After the move the current folder no longer exists, so the next preparation has to build
        // it and look to the older one for edits.
        Directory.Move(first.Folder, older);
        string normal = Path.Combine(older, SongCache.LevelFileName(SongDifficulty.Normal));
        var generated = LevelFile.Load(normal);
        File.WriteAllText(normal, File.ReadAllText(normal).Replace($"\"{generated.Chart[0]}\",", "", StringComparison.Ordinal));
        // The date is set by hand because the files were written moments apart. Five minutes after
        // the entry marks this chart clearly as edited later.
        File.SetLastWriteTimeUtc(normal, File.GetLastWriteTimeUtc(Path.Combine(older, "song.json")).AddMinutes(5));
        string easy = Path.Combine(older, SongCache.LevelFileName(SongDifficulty.Easy));
        // The added space changes Easy's text without changing its meaning. With its date set
        // equal to the entry's it counts as generated, and the space makes it visible if the file
        // is carried over all the same.
        File.WriteAllText(easy, File.ReadAllText(easy).Replace("\"name\"", "\"name\" ", StringComparison.Ordinal));
        File.SetLastWriteTimeUtc(easy, File.GetLastWriteTimeUtc(Path.Combine(older, "song.json")));

        var again = SongPreparer.Prepare(path, cache, null, CancellationToken.None);

        Assert.Equal(first.Folder, again.Folder);
        Assert.Equal(generated.Chart.Length - 1, again.NoteCount(SongDifficulty.Normal));
        Assert.Equal(File.ReadAllText(normal), File.ReadAllText(again.LevelPath(SongDifficulty.Normal)));
        // Easy must have been generated again, so the extra space is gone.
        Assert.NotEqual(File.ReadAllText(easy), File.ReadAllText(again.LevelPath(SongDifficulty.Easy)));
        // Still dated after its entry, so a later version carries it again.
        Assert.True(File.GetLastWriteTimeUtc(again.LevelPath(SongDifficulty.Normal)) > File.GetLastWriteTimeUtc(Path.Combine(again.Folder, "song.json")).AddSeconds(1));
    }

    /// <summary>
    /// Three kinds of fault: text under a song's extension, a file of no bytes, and a well-formed
    /// song with no sound in it.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "notes.mp3", "just some text, not a song"u8.ToArray() },
        { "empty.wav", [] },
        { "silence.wav", SilentWav() },
    };

    static byte[] SilentWav()
    {
        var stream = new MemoryStream();
        // Ten seconds of mono at 44100 samples a second, 441000 zeros in all, so the file itself
        // is valid and only its content can be refused.
        WavWriter.Write(stream, new AudioClip("silence", new float[44100 * 10], 1, 44100));
        return stream.ToArray();
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_its_name_and_the_fault_and_the_data_folder_keeps_as_it_was(string name, byte[] bytes)
    {
        var path = Path.Combine(data.Path, name);
        File.WriteAllBytes(path, bytes);
        // Taken after the bad file is written, so that file is in both lists. Sorting is needed
        // because directory listings come in no promised order.
        var before = Directory.GetFileSystemEntries(data.Path, "*", SearchOption.AllDirectories).Order().ToArray();

        // Any subclass of IOException will do, but the message must name the file.
        var e = Assert.ThrowsAny<IOException>(() => SongPreparer.Prepare(path, SongCache.InDataFolder(), null, CancellationToken.None));
        Assert.Contains(name, e.Message, StringComparison.Ordinal);
        // Even an empty cache folder left by the failed attempt would make the lists differ.
        Assert.Equal(before, Directory.GetFileSystemEntries(data.Path, "*", SearchOption.AllDirectories).Order().ToArray());
    }
}
