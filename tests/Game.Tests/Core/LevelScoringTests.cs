/*
 * Drives LevelScoring directly with made-up hits and misses and checks score, combo and
 * multiplier. Both tests call Reset once before the first hit and follow each Hit with a Step, so
 * the multiplier read before a Hit is the one that hit scores at.
 */
namespace BeatRider.Game.Tests;

/// <summary>The score's arithmetic on its own, without a level.</summary>
[Collection(ParallelTests.LevelScoring)]
public class LevelScoringTests
{
    [Theory]
    [InlineData(new[] { 2, 3, 1 }, new[] { 1, 1, 2, 2, 2, 3, 4, 4, 4 })]
    [InlineData(new int[0], new[] { 1, 1, 1, 1 })]
    [InlineData(new[] { 0, 1 }, new[] { 1, 2, 3, 3 })]
    public void Each_hit_scores_at_the_multiplier_before_its_own_step(int[] thresholds, int[] multiplierPerHit)
    {
        var scoring = new LevelScoring { MultiplierThresholds = thresholds };
        scoring.Reset();
        int expected = 0;
        foreach (var m in multiplierPerHit)
        {
            Assert.Equal(m, scoring.Multiplier);
            scoring.Hit(LevelScoring.Good);
            scoring.Step();
            expected += 125 * m;
        }
        // For thresholds 2, 3, 1 the nine multipliers add up to 23, so the good hits give 125 * 23
        // = 2875.
        Assert.Equal((expected, multiplierPerHit.Length, (float)multiplierPerHit.Length), (scoring.Score, scoring.Combo, scoring.GoodHits));
    }

    [Fact]
    public void A_miss_ends_the_combo_and_the_multiplier_and_the_longest_combo_outlives_it()
    {
        var scoring = new LevelScoring { MultiplierThresholds = [1, 1] };
        scoring.Reset();
        foreach (var kind in new[] { LevelScoring.Perfect, LevelScoring.Normal, LevelScoring.Perfect })
        {
            scoring.Hit(kind);
            scoring.Step();
        }
        scoring.Miss();
        scoring.Hit(LevelScoring.Normal);
        scoring.Step();

        // The miss put the multiplier back to 1; the one hit after it meets the first threshold of
        // 1, so it is 2 again with an empty tracker.
        Assert.Equal((1, 2, 0), (scoring.Combo, scoring.Multiplier, scoring.MultiplierTracker));
        Assert.Equal(3, scoring.LongestCombo);
        Assert.Equal((1f, 2f, 2f), (scoring.MissedHits, scoring.NormalHits, scoring.PerfectHits));
        Assert.Equal(LevelScoring.Normal, scoring.CurrentHit);
        Assert.Equal(150 + 100 * 2 + 150 * 3 + 100 * 1, scoring.Score);
    }
}
