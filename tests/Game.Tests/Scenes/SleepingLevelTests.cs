/*
 * Rides whole levels on autoplay with sleeping on and off and demands the same result summary from
 * both. A separate test measures that a stretch of steady play allocates no managed memory.
 */
namespace BeatRider.Game.Tests;

/// <summary>Notes and scenery far from the camera sleep: the level plays exactly as it does with everything awake.</summary>
public class SleepingLevelTests
{
    static (string? Summary, int MostAsleep) Ride(string level, AutoplayMode mode, bool sleeping)
    {
        var run = new LevelRun(level, new GameOptions { Autoplay = mode });
        // Without a focus nothing falls asleep, which the caller confirms by expecting a peak of
        // 0.
        if (!sleeping) run.Runtime.Activity.Focus = null;
        string? summary = null;
        int mostAsleep = 0;
        run.Host.StepUntil(() =>
        {
            // The condition runs as the ride is stepped, so it also serves to sample the peak. The
            // summary is kept from the call that ended the ride; if the limit of 200 comes first
            // it stays null, and the caller's null check fails.
            mostAsleep = Math.Max(mostAsleep, run.Runtime.Activity.AsleepCount);
            return (summary = RunReport.Summary(run.Runtime)) is not null;
        }, 200);
        Assert.Empty(run.Errors);
        return (summary, mostAsleep);
    }

    [Theory]
    [InlineData("Level1", AutoplayMode.Full)]
    [InlineData("Level1", AutoplayMode.Idle)]
    [InlineData("Level2", AutoplayMode.Full)]
    [InlineData("Level2", AutoplayMode.Idle)]
    public void A_level_with_sleepers_ends_with_the_same_result_as_with_everything_awake(string level, AutoplayMode mode)
    {
        var awake = Ride(level, mode, sleeping: false);
        var sleeping = Ride(level, mode, sleeping: true);
        Assert.NotNull(awake.Summary);
        Assert.Equal(awake.Summary, sleeping.Summary);
        Assert.Equal(0, awake.MostAsleep);
        // Equal summaries would prove nothing if nothing had slept, so a large peak is required
        // too.
        Assert.True(sleeping.MostAsleep > 300, $"only {sleeping.MostAsleep} trees slept");
    }

    [Fact]
    public void Steady_play_with_strikes_allocates_nothing()
    {
        var run = new LevelRun(options: new GameOptions { Autoplay = AutoplayMode.Full }, skipTutorial: true);
        Assert.True(run.Host.StepUntil(() => run.Game.startPlaying, 30));
        // Into the last chorus: by then the pools and lists have grown to what the level needs.
        run.Host.StepSeconds(72);
        float hitsBefore = run.Game.perfectHits;

        // The counter covers the current thread only, and nothing but the stepping may stand
        // between its two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        run.Host.StepSeconds(15);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // An empty stretch would allocate nothing as well; at least 30 perfect hits show that
        // strikes were part of it.
        Assert.True(run.Game.perfectHits - hitsBefore >= 30, "the stretch has strikes");
        Assert.Equal(0, allocated);
    }
}
