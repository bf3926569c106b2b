namespace BeatRider.Game.Tests;

public class AutoplayTests
{
    [Fact]
    public void Autoplay_clears_level_one_without_a_miss()
    {
        var run = new LevelRun(options: new GameOptions { Autoplay = AutoplayMode.Full });
        var summary = run.RunToEnd();
        Assert.True(!run.Errors.Any(), string.Join("\n", run.Errors.Take(5)));
        Assert.NotNull(summary);
        Assert.StartsWith("cleared", summary);
        Assert.Equal(0f, run.Game.missedHits);
    }
}
