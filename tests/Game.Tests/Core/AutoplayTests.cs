using System.Text.RegularExpressions;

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

    static LevelFile LevelOne() => LevelFile.Load(Path.Combine(LevelRun.ContentRoot, GameContent.LevelFolder, "level1.json"));

    /// <summary>A chord is one note (struck in one lane); a hold has two, its ends.</summary>
    static int NoteCount(LevelFile level) => level.ParseChart().Sum(n => n.IsHold ? 2 : 1);

    [Theory]
    [InlineData("Level1", 30)]
    [InlineData("Level1", 60)]
    [InlineData("Level1", 144)]
    [InlineData("Level2", 30)]
    [InlineData("Level2", 144)]
    [InlineData("Level3", 30)]
    [InlineData("Level3", 144)]
    public void Autoplay_strikes_every_note_on_the_beat_at_any_frame_rate(string scene, int fps)
    {
        var level = LevelFile.Load(Path.Combine(LevelRun.ContentRoot, GameContent.LevelFolder, scene.ToLowerInvariant() + ".json"));
        int hits = NoteCount(level);

        var run = new LevelRun(scene, new GameOptions { Autoplay = AutoplayMode.Full });
        run.Host.FrameSeconds = 1f / fps;
        var summary = run.RunToEnd();

        Assert.Empty(run.Errors);
        // Full health: the cones are ridden round or jumped, never hit.
        // Then the timing: on the beat, within half a frame.
        Assert.Matches("^" + Regex.Escape($"cleared: normal=0 good=0 perfect={hits} missed=0 score={ExpectedScore(hits, 150, level.MultiplierThresholds)} combo={hits} health=10.0 grade=A percent=100.0") + @" mean=[+-]\d+\.\dms spread=\d+\.\dms$", summary);
        Assert.InRange(run.Game.Timing.Mean, -0.5 / fps - 1e-6, 0.5 / fps + 1e-6);
        Assert.Equal(2 * level.ParseChart().Count(n => n.IsHold), run.Runtime.Log.Count("hold success"));
        Assert.Equal(level.JumpPads.Length, run.Runtime.Log.Count("yo"));
    }

    [Theory]
    [InlineData(-100, "normal")]
    [InlineData(-50, "good")]
    [InlineData(50, "good")]
    [InlineData(100, "normal")]
    public void Striking_early_or_late_counts_every_note_of_level_one_once(int offsetMs, string tapWindow)
    {
        var run = new LevelRun(options: new GameOptions { Autoplay = AutoplayMode.Full, AutoplayOffsetMs = offsetMs });
        Assert.NotNull(run.RunToEnd());
        Assert.Empty(run.Errors);
        Assert.Equal(NoteCount(LevelOne()), run.Counted);
        Assert.All(run.Game.nodeList, n => Assert.True(n.AlreadyHit || n.AlreadyMissed));
        // Within a tenth of a second every strike lands in a window: nothing is missed, and every tap note in the same one.
        Assert.Equal(0f, run.Game.missedHits);
        float taps = LevelOne().ParseChart().Count(n => !n.IsHold);
        Assert.Equal(taps, tapWindow == "normal" ? run.Game.normalHits : run.Game.goodHits);
    }
}
