/*
 * Follows a music pattern from its JSON text to sound: MusicPattern.Parse turns the text into note
 * events counted in steps, and Synthesizer.Render turns those into a clip and a list of onsets in
 * seconds. Events, onsets and raw samples are compared with times worked out from the tempo.
 * Broken patterns are checked for the line, field and fault that the exception reports. One test
 * loads the game's own music files, so editing those can make it fail.
 */
namespace BeatRider.Engine.Tests;

public class SynthesizerTests
{
    /// <summary>
    /// Each part has 16 steps and the section two bars of 16, so the parts play twice. Spaces only
    /// group the steps.
    /// </summary>
    const string Groove = """
        {
          "tempo": 120,
          "sections": {
            "a": { "bars": 2, "kick": "x... x... x... x...", "snare": ".... x... .... x...", "hihat": "..x. ..x. ..x. ..x.",
                   "bass": "A1 - . A1 C2 . . . E2 - - . G1 . . .", "lead": "A4 - - - C5 - - . E5 - D5 - C5 - - ." }
          },
          "arrangement": ["a"]
        }
        """;

    [Fact]
    public void The_same_pattern_always_renders_the_same_samples()
    {
        var first = Synthesizer.Render(MusicPattern.Parse(Groove, "groove"));
        var second = Synthesizer.Render(MusicPattern.Parse(Groove, "groove"));

        Assert.True(first.Clip.Samples.SequenceEqual(second.Clip.Samples));
        // Two bars of four beats at 120 BPM last 4 s, and a pattern that does not loop gets the
        // ring-out time on top.
        Assert.Equal(4 + Synthesizer.RingOutSeconds, first.Clip.LengthSeconds, 3);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(120)]
    [InlineData(128)] // a beat of 20671.875 frames: rounding must not drift
    public void Kicks_start_on_the_beats_of_the_tempo_in_the_onsets_and_in_the_audio(double tempo)
    {
        // The four steps of the kick repeat through the 64 steps of the section, which gives the
        // 16 kicks expected below.
        var pattern = MusicPattern.Parse($$"""{ "tempo": {{tempo}}, "sections": { "a": { "bars": 4, "kick": "x..." } }, "arrangement": ["a"] }""", "kicks");
        var track = Synthesizer.Render(pattern);

        var kicks = track.Onsets.Where(o => o.Instrument == Instrument.Kick).ToArray();
        Assert.Equal(16, kicks.Length);
        var samples = track.Clip.Samples;
        for (int beat = 0; beat < kicks.Length; beat++)
        {
            // Worked out from the beat's number and not by adding up intervals, so the expected
            // times gather no rounding error.
            double expected = beat * 60 / tempo;
            Assert.Equal(expected, kicks[beat].Time, 9);
            Assert.Equal(beat, kicks[beat].Beat, 9);

            // At 128 BPM beat 1 rounds from 20671.875 to frame 20672. Adding that rounded length
            // 15 times would put beat 15 nearly two frames late.
            int frame = (int)Math.Round(expected * AudioMixer.SampleRate);
            if (beat > 0) Assert.Equal(0f, samples[2 * (frame - 1)]); // the previous kick has died away
            // Samples are interleaved stereo, so 2 * frame is the left channel. The check looks 20
            // frames, under half a millisecond, after the beat because a note rises from near
            // zero.
            Assert.True(Math.Abs(samples[2 * (frame + 20)]) > 0.01f, $"no sound just after beat {beat}");
        }
    }

    [Fact]
    public void Notes_hold_for_their_dashes_and_report_their_pitch()
    {
        // With two steps per beat a bar has eight steps, so the second pass through the section
        // starts at step 8.
        var pattern = MusicPattern.Parse("""{ "tempo": 120, "stepsPerBeat": 2, "sections": { "a": { "bars": 1, "bass": "A1 - - . C#2 - Bb1 ." } }, "arrangement": ["a", "a"] }""", "bass");

        // The numbers are the start step, the length in steps and the MIDI note. "A1 - -" lasts
        // three steps, one for the name and one for each dash, and the fourth event is the first
        // note of the repeat.
        Assert.Equal(
            [
                new NoteEvent(Instrument.Bass, 0, 3, 33, 0.8f),
                new NoteEvent(Instrument.Bass, 4, 2, 37, 0.8f),
                new NoteEvent(Instrument.Bass, 6, 1, 34, 0.8f),
                new NoteEvent(Instrument.Bass, 8, 3, 33, 0.8f),
            ],
            pattern.Events.Take(4));
        // Step 8 at two steps per beat is beat 4, and a beat at 120 BPM lasts 0.5 s.
        Assert.Equal(2.0, Synthesizer.Render(pattern).Onsets[3].Time, 9);
    }

    [Theory]
    [InlineData("kick")]
    [InlineData("snare")]
    [InlineData("hihat")]
    [InlineData("bass")]
    [InlineData("lead")]
    public void Every_instrument_starts_and_ends_its_notes_without_a_click(string part)
    {
        // Bass and lead take note names and dashes, the drums take x for a hit.
        string steps = part is "bass" or "lead" ? "E2 - - - . . . . . . . . . . . ." : "x...............";
        var clip = Synthesizer.Render(MusicPattern.Parse($$"""{ "tempo": 120, "sections": { "a": { "bars": 1, "{{part}}": "{{steps}}" } }, "arrangement": ["a"] }""", part)).Clip;
        var left = Enumerable.Range(0, clip.FrameCount).Select(i => Math.Abs(clip.Samples[2 * i])).ToArray();
        float peak = left.Max();
        // The clip goes on in silence after the note, so its true end is the last left sample that
        // is not zero.
        int last = Array.FindLastIndex(left, v => v > 0);

        Assert.True(left[0] < 0.01f * peak, "starts with a jump");
        // The last 40 frames before the end must already be under 5% of the peak; a note cut off
        // at full level would fail.
        Assert.True(left[(last - 40)..].Max() < 0.05f * peak, "ends with a jump");
        Assert.True(peak > 0.05f, "hardly audible");
    }

    [Fact]
    public void A_loop_wraps_its_tails_and_lasts_exactly_its_bars()
    {
        // Switches looping on by editing the text, so the tempo entry in Groove must keep exactly
        // this spelling or nothing is replaced.
        var clip = Synthesizer.Render(MusicPattern.Parse(Groove.Replace("\"tempo\": 120,", "\"tempo\": 120, \"loop\": true,"), "loop")).Clip;

        // Four seconds exactly, with no ring-out added: the tails that would need it are mixed
        // into the start.
        Assert.Equal(4 * AudioMixer.SampleRate, clip.FrameCount);
        Assert.NotEqual(0f, clip.Samples[0]); // the last notes ring on into the first frame
    }

    /// <summary>Pattern files with a fault; single quotes stand for double quotes, \n starts a new line.</summary>
    public static TheoryData<string, int, string, string> BrokenPatterns() => new()
    {
        { "{ 'tempo': 120, 'sections': { 'v': { 'bars': 1,\n 'bass': 'A1 - H2 .' } }, 'arrangement': ['v'] }", 2, "sections.v.bass", "step 3 is 'H2'" },
        { "{ 'tempo': 120, 'sections': { 'v': { 'bars': 1, 'kick': 'x..o' } },\n 'arrangement': ['v'] }", 1, "sections.v.kick", "step 4 is 'o'" },
        { "{ 'tempo': 120, 'sections': { 'v': { 'bars': 2,\n 'snare': 'x.....' } }, 'arrangement': ['v'] }", 2, "sections.v.snare", "6 steps, which does not divide the section's 32 steps" },
        { "{ 'tempo': 120, 'sections': { 'v': { 'bars': 1 } },\n 'arrangement': ['v',\n 'chorus'] }", 3, "arrangement", "no section 'chorus'" },
        { "{ 'sections': { 'v': { 'bars': 1 } }, 'arrangement': ['v'] }", 1, "tempo", "missing" },
        { "{ 'tempo': 1000, 'sections': { 'v': { 'bars': 1 } }, 'arrangement': ['v'] }", 1, "tempo", "outside 20..400" },
        { "{ 'tempo': 120,\n 'sections': { 'v': { 'bars': 1, 'kik': 'x...' } }, 'arrangement': ['v'] }", 2, "sections.v.kik", "unknown field" },
        { "{ 'tempo': 120, 'sections': { 'v': { 'bars': 1, 'lead': '- A4' } }, 'arrangement': ['v'] }", 1, "sections.v.lead", "holds" },
        { "{ 'tempo': 120, 'sections': { 'v': { 'bars': 'four' } }, 'arrangement': ['v'] }", 1, "sections.v.bars", "expected a number" },
        { "{ 'tempo': 120,\n 'tempo': 90 }", 2, "tempo", "appears twice" },
        { "{ 'tempo': 120\n 'sections': {} }", 2, "tempo", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenPatterns))]
    public void A_broken_pattern_file_names_the_line_the_field_and_the_fault(string json, int line, string field, string problem)
    {
        // The file name given to Parse is only a label for messages; nothing is read from disk.
        var e = Assert.Throws<PatternFormatException>(() => MusicPattern.Parse(json.Replace('\'', '"'), "song.json"));

        // The line is where the fault is noticed. A repeated field is reported at its second
        // appearance, and a missing comma at the line of the next token, with the last field read
        // as its name.
        Assert.Equal(line, e.Line);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Message);
        Assert.StartsWith($"song.json, line {line}, '{field}': ", e.Message);
    }

    /// <summary>
    /// With C4 as 60, octave n starts at 12 * (n + 1): Bb1 is 24 + 10 = 34 and E0 is 12 + 4 = 16.
    /// </summary>
    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("C#3", 49)]
    [InlineData("Bb1", 34)]
    [InlineData("E0", 16)]
    public void Note_names_map_to_midi_numbers(string name, int midi)
    {
        Assert.True(NoteName.TryParse(name, out int parsed));
        Assert.Equal(midi, parsed);
    }

    [Fact]
    public void Level_one_and_the_demo_loop_have_the_shape_the_game_expects()
    {
        var level = MusicPattern.Load(ContentFile("music/level1.json"));
        Assert.Equal(120, level.Tempo);
        Assert.Equal(45, level.Bars);
        // 45 bars of four beats are 180 beats, at half a second each.
        Assert.Equal(90, level.LengthSeconds, 6);
        Assert.False(level.Loop);
        // Keeps only the kicks that fall on a beat, at four steps per beat, and turns their steps
        // into beat numbers.
        var kickBeats = level.Events.Where(e => e.Instrument == Instrument.Kick && e.Step % 4 == 0).Select(e => e.Step / 4).ToHashSet();
        // Covers beats 0 to 175, which are bars 0 to 43; the last bar is exempt.
        Assert.True(Enumerable.Range(0, 44 * 4).All(kickBeats.Contains), "a kick on every beat up to the last bar");
        var snareBeats = level.Events.Where(e => e.Instrument == Instrument.Snare && e.Step % 4 == 0).Select(e => e.Step / 4).ToHashSet();
        // Beats count from zero, so the second and fourth beats of a bar are 4 * bar + 1 and 4 *
        // bar + 3.
        Assert.True(Enumerable.Range(0, 44).All(bar => snareBeats.Contains(4 * bar + 1) && snareBeats.Contains(4 * bar + 3)), "snare on 2 and 4");
        // The first 64 steps are the four bars of the intro, where only drums may play.
        Assert.DoesNotContain(level.Events, e => e.Instrument != Instrument.Kick && e.Instrument != Instrument.Snare && e.Instrument != Instrument.HiHat && e.Step < 4 * 16);
        Assert.Contains(level.Events, e => e.Instrument == Instrument.Lead);
        // Where each section of the arrangement starts, in bars: what a practice starts from.
        Assert.Equal([("intro", 0), ("verse", 4), ("chorus", 12), ("verse", 20), ("chorus", 28), ("finale", 36), ("ending", 44)],
            level.Arrangement.Select(s => (s.Name, s.FirstStep / (level.BeatsPerBar * level.StepsPerBeat))));

        var demo = Synthesizer.Render(MusicPattern.Load(ContentFile("music/demo.json")));
        Assert.True(demo.Pattern.Loop);
        Assert.Equal(8, demo.Pattern.Bars);
        // The demo loops, so its length is that of its eight bars alone, without ring-out.
        Assert.Equal(16.0, demo.Clip.LengthSeconds, 6);
    }

    /// <summary>
    /// Climbs from the test's output folder to the one that holds the solution file, so the music
    /// is read from the source tree and not from a copy. Parent is null at the root of the drive,
    /// which ends the search with an exception.
    /// </summary>
    static string ContentFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "BeatRider.slnx"))) return Path.Combine(dir.FullName, "content", relative);
        throw new DirectoryNotFoundException("the repository root (BeatRider.slnx) is not above " + AppContext.BaseDirectory);
    }
}
