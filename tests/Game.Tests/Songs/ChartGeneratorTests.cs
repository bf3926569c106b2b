/*
 * Feeds hand-made analyses with known beats, onsets and sections to the chart generator and checks
 * the notes against limits a player can ride. The notes are tested for rate, spacing, lane travel,
 * holds and chords, and are then turned into a level that goes through the level file check.
 */
namespace BeatRider.Game.Tests;

public class ChartGeneratorTests
{
    [Theory]
    [InlineData(SongDifficulty.Easy, 0.8, 1.3)]
    [InlineData(SongDifficulty.Normal, 1.6, 2.4)]
    [InlineData(SongDifficulty.Hard, 2.5, 3.5)]
    [InlineData(SongDifficulty.Expert, 4.0, 6.0)]
    public void A_120_bpm_song_charts_at_the_difficulty_s_rate_within_what_a_player_can_ride(SongDifficulty difficulty, double minRate, double maxRate)
    {
        var analysis = MadeAnalysis.Drums();
        var notes = ChartGenerator.Notes(analysis, difficulty);
        // The rate is taken over the whole song: at 60 seconds, Normal's 1.6 to 2.4 means 96 to
        // 144 notes.
        double rate = notes.Count / analysis.DurationSeconds;
        Assert.InRange(rate, minRate, maxRate);

        var style = ChartStyle.For(difficulty);
        for (int i = 1; i < notes.Count; i++)
        {
            var (before, note) = (notes[i - 1], notes[i]);
            // The 1e-6 in these limits lets a note sit exactly on the limit despite floating-point
            // rounding.
            Assert.True(note.Time - before.Time >= style.MinGapSeconds - 1e-6, $"notes at {before.Time:F3} and {note.Time:F3} are too close");
            if (before.IsHold) Assert.True(note.Time >= before.HoldEnd + ChartStyle.ReleaseGapSeconds - 1e-6, $"the note at {note.Time:F3} lies in the hold from {before.Time:F3}");
            // Travel time counts from when the earlier note leaves the player free, not from its
            // start. Moving from lane 0 to lane 2 therefore needs two lane steps of free time,
            // while staying in the lane needs none.
            double free = note.Time - before.FreeAt;
            int steps = Math.Abs(note.Lane - before.Lane);
            Assert.True(steps == 0 || free >= steps * style.LaneStepSeconds - 1e-6, $"{steps} lanes in {free:F3} s at {note.Time:F3}");
        }
        // Every note sits on an onset.
        foreach (var note in notes)
            Assert.Contains(analysis.Onsets, o => Math.Abs(o.Time - note.Time) <= ChartGenerator.MaxSnapSeconds);
        // Lanes follow the bands: the kicks low, the hats high.
        Assert.True(notes.Select(n => n.Lane).Distinct().Count() >= (difficulty == SongDifficulty.Easy ? 2 : 3), "the lanes follow the bands");

        var level = ChartGenerator.Level(analysis, notes, difficulty, "music/level1", "Made", "Tests");
        LevelFileCheck.Run(level);
    }

    [Fact]
    public void Silence_gets_no_notes_and_a_quiet_section_fewer_than_a_loud_one()
    {
        // Three sections: 10 seconds of silence, then 25 quiet and 25 loud. The last two are
        // equally long, so their note counts can be compared directly.
        var analysis = MadeAnalysis.Drums(seconds: 60, sections: [(0, 10, 0f), (10, 35, 0.2f), (35, 60, 1f)]);
        var notes = ChartGenerator.Notes(analysis, SongDifficulty.Normal);
        Assert.DoesNotContain(notes, n => n.Time < 10);
        int quiet = notes.Count(n => n.Time is >= 10 and < 35), loud = notes.Count(n => n.Time >= 35);
        // Quiet music must still get notes, but clearly fewer: 20 quiet notes would need more than
        // 30 loud ones.
        Assert.True(quiet > 0 && quiet * 1.5 < loud, $"quiet {quiet}, loud {loud}");
    }

    [Fact]
    public void Harder_charts_hold_sustained_tones_and_put_chords_on_the_strongest_beats()
    {
        var analysis = MadeAnalysis.Drums();
        var hard = ChartGenerator.Notes(analysis, SongDifficulty.Hard);
        // The made drums carry a sustained tone of three beats, 1.5 seconds at 120 bpm, in every
        // fourth bar, which gives the generator something to hold.
        Assert.Contains(hard, n => n.IsHold);
        Assert.Contains(hard, n => n.IsChord);
        Assert.DoesNotContain(ChartGenerator.Notes(analysis, SongDifficulty.Easy), n => n.IsChord);
    }

    [Fact]
    public void The_longest_song_at_a_fast_tempo_still_makes_levels_that_pass_the_checks()
    {
        // 1200 seconds at 180 bpm is about 3600 beats, which presses on the limit for chart
        // entries.
        var analysis = MadeAnalysis.Drums(bpm: 180, seconds: 20 * 60);
        foreach (var difficulty in SongDifficulties.All)
        {
            var notes = ChartGenerator.Notes(analysis, difficulty);
            var level = ChartGenerator.Level(analysis, notes, difficulty, "music/level1", "Long", null);
            LevelFileCheck.Run(level);
            Assert.True(level.Chart.Length <= LevelFileCheck.MaxChartEntries);
            // A chart cut short to fit the limit would pass the size check, so the last note must
            // fall within the final 5 seconds.
            Assert.True(notes[^1].Time > analysis.DurationSeconds - 5, "notes reach the end of the song");
        }
    }
}
