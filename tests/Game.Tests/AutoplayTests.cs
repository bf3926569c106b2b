namespace BeatRider.Game.Tests;

public class AutoplayTests
{
    [Fact]
    public void Autoplay_clears_level_one_without_a_miss()
    {
        var run = new LevelRun(options: new GameOptions { Autoplay = AutoplayMode.Full });
        var summary = run.RunToEnd();
        var errors = run.Errors.Where(e => !e.StartsWith("art ")).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors.Take(5)));
        File.WriteAllText("/tmp/summary.txt", summary + "|" + string.Join(";", run.Runtime.Log.Lines.Where(l => l.Text.StartsWith("hold")).Select(l => l.Text).Distinct()));
        Assert.Equal("", summary);
        Assert.NotNull(summary);
        Assert.StartsWith("cleared", summary);
        Assert.Equal(0f, run.Game.missedHits);
    }
}
