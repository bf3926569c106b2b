namespace BeatRider.Game;

/// <summary>The four charts made of every song.</summary>
public enum SongDifficulty { Easy, Normal, Hard, Expert }

/// <summary>
/// How dense and how quick one difficulty's chart is. Rates hold on a 120 BPM song and follow
/// the tempo within a band; every gap is at least what a player can ride at that level.
/// </summary>
/// <param name="Divisions">Beat divisions notes may snap to: 1 quarter notes, 2 eighths, 3 triplet eighths, 4 sixteenths.</param>
/// <param name="NotesPerSecondAt120">Notes a second aimed at on a 120 BPM song at full energy.</param>
/// <param name="MinGapBeats">Shortest time between two notes in beats; <paramref name="MinGapSeconds"/> in seconds, the larger holds.</param>
/// <param name="LaneStepSeconds">Seconds one lane step takes a player: a note further away needs that much per lane.</param>
/// <param name="MinHoldBeats">Shortest sustained tone, in beats, that becomes a hold.</param>
/// <param name="ChordStrength">Strength from which an accent on a beat may become a two-lane chord; above 1, never.</param>
/// <param name="BeatsPerChord">At most one chord in this many beats.</param>
public sealed record ChartStyle(int[] Divisions, double NotesPerSecondAt120, double MinGapBeats, double MinGapSeconds,
    double LaneStepSeconds, double MinHoldBeats, float ChordStrength, double BeatsPerChord)
{
    public static ChartStyle For(SongDifficulty difficulty) => difficulty switch
    {
        SongDifficulty.Easy => new([1], 1.0, 0.95, 0.40, 0.30, 2.0, 2f, double.MaxValue),
        SongDifficulty.Normal => new([1, 2, 3], 2.0, 0.45, 0.22, 0.22, 1.5, 2f, double.MaxValue),
        SongDifficulty.Hard => new([1, 2, 3, 4], 3.0, 0.24, 0.13, 0.16, 1.0, 0.85f, 8),
        _ => new([1, 2, 3, 4], 5.0, 0.24, 0.10, 0.13, 1.0, 0.7f, 4),
    };

    /// <summary>Time after a hold's end before the next note: the release, then a move.</summary>
    public const double ReleaseGapSeconds = 0.3;
}

public static class SongDifficulties
{
    public static readonly SongDifficulty[] All = [SongDifficulty.Easy, SongDifficulty.Normal, SongDifficulty.Hard, SongDifficulty.Expert];

    /// <summary>"easy", "normal", "hard", "expert": as on the command line and in file names.</summary>
    public static string Id(this SongDifficulty d) => d.ToString().ToLowerInvariant();

    public static bool TryParse(string? text, out SongDifficulty difficulty)
    {
        foreach (var d in All)
            if (string.Equals(text, d.Id(), StringComparison.OrdinalIgnoreCase)) { difficulty = d; return true; }
        difficulty = SongDifficulty.Normal;
        return false;
    }
}
