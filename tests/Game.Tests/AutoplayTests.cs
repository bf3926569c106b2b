namespace BeatRider.Game.Tests;

public class AutoplayTests
{
    /// <summary>The score of a run of hits of one kind, by the multiplier rules, from the chart alone.</summary>
    static int ExpectedScore(int hits, int basePoints, int[] thresholds)
    {
        int score = 0, multiplier = 1, tracker = 0;
        for (int i = 0; i < hits; i++)
        {
            score += basePoints * multiplier;
            if (multiplier - 1 < thresholds.Length && ++tracker >= thresholds[multiplier - 1])
            {
                multiplier++;
                tracker = 0;
            }
        }
        return score;
    }

    [Fact]
    public void Autoplay_strikes_every_note_of_level_one_on_the_beat()
    {
        var level = LevelFile.Load(Path.Combine(LevelRun.ContentRoot, "levels", "level1.json"));
        var chart = level.ParseChart();
        // A chord is struck once (the hit line rides in one lane); a hold scores both ends.
        int hits = chart.Sum(n => n.IsHold ? 2 : 1);

        var run = new LevelRun(options: new GameOptions { Autoplay = AutoplayMode.Full });
        var summary = run.RunToEnd();

        Assert.Empty(run.Errors);
        Assert.Equal($"cleared: normal=0 good=0 perfect={hits} missed=0 score={ExpectedScore(hits, 150, level.MultiplierThresholds)} combo={hits} health=10.0 grade=A percent=100.0", summary);
        Assert.Equal(2 * level.ParseChart().Count(n => n.IsHold), run.Runtime.Log.Count("hold success"));
    }
}
