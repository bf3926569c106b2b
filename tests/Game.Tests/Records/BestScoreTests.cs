/*
 * Checks the stored best scores and what the results screen makes of them. The store is mostly
 * opened afresh through InDataFolder for each call, so a value can pass from one call to the next
 * only through the file. The tests that play a level read the BestScoreRecorder after the run;
 * where a best is to be saved or shown, they first flush the runtime's file work and step one
 * frame.
 */
using BeatRider.Engine;

namespace BeatRider.Game.Tests;

public sealed class BestScoreTests : IDisposable
{
    /// <summary>
    /// New for each test: two of them play a level stored as "Test", and a best left by one would
    /// spoil the other.
    /// </summary>
    readonly TempDataFolder folder = new();
    readonly Log log = new() { WriteToConsole = false };
    /// <summary>
    /// A fixed time lets whole BestScore records be compared, time included.
    /// </summary>
    static readonly DateTimeOffset Monday = new(2026, 12, 21, 20, 0, 0, TimeSpan.Zero);

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_best_is_kept_across_runs_and_only_a_higher_score_replaces_it()
    {
        Assert.True(BestScores.InDataFolder(log).Offer("Level1", 5000, "B", Monday));
        // An equal score is refused even with a better grade, since only the score decides.
        Assert.False(BestScores.InDataFolder(log).Offer("Level1", 5000, "A", Monday.AddDays(1)));
        Assert.False(BestScores.InDataFolder(log).Offer("Level1", 4000, "A", Monday.AddDays(1)));
        Assert.True(BestScores.InDataFolder(log).Offer("Level2", 100, "E", Monday));
        // The refused offers must leave the grade and the time alone as well as the score.
        Assert.Equal(new BestScore(5000, "B", Monday), BestScores.InDataFolder(log).For("Level1"));

        Assert.True(BestScores.InDataFolder(log).Offer("Level1", 7000, "A", Monday.AddDays(2)));
        Assert.Equal(new BestScore(7000, "A", Monday.AddDays(2)), BestScores.InDataFolder(log).For("Level1"));
        Assert.Equal(100, BestScores.InDataFolder(log).For("Level2")?.Score);
        // No temporary file may stay beside the real one after the writes.
        Assert.False(File.Exists(BestScores.InDataFolder(log).FilePath + ".tmp"));
    }

    [Theory]
    [InlineData("{ half a fi")]
    [InlineData("null")]
    [InlineData("{\"version\": 9, \"levels\": {}}")]
    [InlineData("{\"version\": 1, \"levels\": {\"Level1\": {\"score\": \"lots\"}}}")]
    public void A_damaged_file_is_kept_aside_and_the_bests_start_afresh(string content)
    {
        // Opened before the bad file is written, so it is the call to For that has to read it and
        // cope. The cases are a text cut short, a bare null, another version and a score of the
        // wrong type.
        var scores = BestScores.InDataFolder(log);
        File.WriteAllText(scores.FilePath, content);

        Assert.Null(scores.For("Level1"));
        Assert.Equal(content, File.ReadAllText(scores.FilePath + ".damaged"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("kept aside", StringComparison.Ordinal));
        // The same store must take scores again at once, and the new one below shows that they
        // reached the file.
        Assert.True(scores.Offer("Level1", 10, "E", Monday));
        Assert.Equal(10, BestScores.InDataFolder(log).For("Level1")?.Score);
    }

    [Fact]
    public void The_results_say_new_best_for_a_better_run_only_and_show_the_best_after_a_worse_one()
    {
        string[] chart = ["4:0", "6:0", "8:0", "10:0"];
        var good = new LevelRun(TestLevels.Make(chart: chart, endBeat: 16), new GameOptions { Autoplay = AutoplayMode.Full }, skipTutorial: true);
        Assert.StartsWith("cleared", good.RunToEnd());
        var recorder = good.Runtime.FindFirst<BestScoreRecorder>()!;
        good.Runtime.Files.Flush(); // the file is read and written off the frame thread
        // One more frame after the flush lets the recorder take up the finished file work.
        good.Host.Step();
        Assert.True(recorder.IsNewBest);
        Assert.True(recorder.newBestBadge.ActiveSelf);
        int bestScore = good.Game.currentScore;
        Assert.True(bestScore > 0);

        // Uses the same level name and data folder, so this run meets the best that the first one
        // saved.
        var idle = new LevelRun(TestLevels.Make(chart: chart, endBeat: 16), new GameOptions { Autoplay = AutoplayMode.Idle }, skipTutorial: true);
        Assert.StartsWith("cleared", idle.RunToEnd());
        recorder = idle.Runtime.FindFirst<BestScoreRecorder>()!;
        idle.Runtime.Files.Flush();
        idle.Host.Step();
        Assert.False(recorder.IsNewBest);
        Assert.False(recorder.newBestBadge.ActiveSelf);
        // The spaces after the number matter: without them a best of 500 would also match 5000.
        Assert.StartsWith("Best " + bestScore + "  ", recorder.bestText.Text, StringComparison.Ordinal);
        Assert.Equal(bestScore, BestScores.InDataFolder(log).For("Test")?.Score);
    }

    [Fact]
    public void A_run_that_scored_nothing_is_no_new_best()
    {
        var idle = new LevelRun(TestLevels.Make(chart: ["4:0", "6:0"], endBeat: 10), new GameOptions { Autoplay = AutoplayMode.Idle }, skipTutorial: true);
        Assert.StartsWith("cleared", idle.RunToEnd());
        var recorder = idle.Runtime.FindFirst<BestScoreRecorder>()!;
        idle.Host.Step();
        Assert.Equal((0, "E"), (idle.Game.currentScore, idle.Game.grade));
        Assert.False(recorder.newBestBadge.ActiveSelf);
        // There was no earlier best to lose to, so the zero is turned down for itself and no entry
        // is stored.
        Assert.Null(BestScores.InDataFolder(log).For("Test"));
    }
}
