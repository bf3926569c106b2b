namespace BeatRider.Game;

/// <summary>
/// The arithmetic of a level's score: points for each kind of hit, the combo multiplier and its
/// steps, the running and the longest combo, and the count of each judgement. Plain state, so
/// it is tried without a level; <see cref="GameManager"/> keeps one and adds the texts, the
/// sounds and the effects.
/// </summary>
public sealed class LevelScoring
{
    public const int Normal = 1, Good = 2, Perfect = 3;

    public int ScorePerNote = 100;
    public int ScorePerGoodNote = 125;
    public int ScorePerPerfectNote = 150;
    /// <summary>Hits needed at each multiplier to reach the next; the last one reached is the ceiling.</summary>
    public int[] MultiplierThresholds = [];

    public int Score;
    public int Multiplier;
    public int MultiplierTracker;
    public float NormalHits, GoodHits, PerfectHits, MissedHits;
    /// <summary>The kind of the last hit (<see cref="Normal"/>, <see cref="Good"/> or <see cref="Perfect"/>); a miss leaves it.</summary>
    public int CurrentHit;
    public int Combo;
    int highestCombo;

    /// <summary>The longest combo so far: one a miss ended, or the running one.</summary>
    public int LongestCombo => Math.Max(Math.Max(highestCombo, Combo), 0);

    /// <summary>A level begins with nothing scored and the multiplier at 1.</summary>
    public void Reset()
    {
        highestCombo = 0;
        Score = 0;
        Multiplier = 1;
        MultiplierTracker = 0;
    }

    /// <summary>Scores a hit of that kind at the multiplier in force before the hit's own step, and counts it.</summary>
    public void Hit(int kind)
    {
        switch (kind)
        {
            case Perfect: Score += ScorePerPerfectNote * Multiplier; PerfectHits += 1f; break;
            case Good: Score += ScorePerGoodNote * Multiplier; GoodHits += 1f; break;
            default: Score += ScorePerNote * Multiplier; NormalHits += 1f; break;
        }
        CurrentHit = kind;
    }

    /// <summary>The step after every hit: the multiplier moves on by its thresholds, the combo grows.</summary>
    public void Step()
    {
        int m = Multiplier;
        if (m - 1 < MultiplierThresholds.Length)
        {
            MultiplierTracker += 1;
            if (MultiplierTracker >= MultiplierThresholds[m - 1])
            {
                Multiplier = m + 1;
                MultiplierTracker = 0;
            }
        }
        Combo += 1;
    }

    /// <summary>A miss counts, drops the multiplier to 1 and ends the combo.</summary>
    public void Miss()
    {
        MissedHits += 1f;
        ResetMultiplier();
        if (Combo > highestCombo) highestCombo = Combo;
        Combo = 0;
    }

    public void ResetMultiplier()
    {
        Multiplier = 1;
        MultiplierTracker = 0;
    }
}
