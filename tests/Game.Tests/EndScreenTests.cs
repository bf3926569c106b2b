namespace BeatRider.Game.Tests;

/// <summary>End screens come up while the player may still be pressing: a mash takes none of their buttons for a second.</summary>
public class EndScreenTests
{
    [Theory]
    [InlineData(true)]  // the lose screen
    [InlineData(false)] // the results
    public void A_mash_leaves_the_screen_up_a_second_and_starts_one_load(bool lose)
    {
        var run = new LevelRun(TestLevels.Make(chart: ["6:0"]), skipTutorial: true);
        run.StartPlaying();
        var gm = run.Game;
        var screen = lose ? gm.loseUIScreen : gm.resultScreen;
        if (lose) run.Rider.TriggerLoseScenario();
        else gm.DisplayEndLevelUI();
        Assert.True(run.Host.StepUntil(() => screen.ActiveInHierarchy, 5));
        double shownAt = run.Runtime.Time.UnscaledTimeAsDouble;

        double? leftAt = null;
        for (int i = 0; i < 30 && leftAt is null; i++)
        {
            Mash.Once(run.Host);
            if (gm.Leaving) leftAt = run.Runtime.Time.UnscaledTimeAsDouble;
        }
        Assert.NotNull(leftAt);
        Assert.InRange(leftAt.Value - shownAt, Ui.EndScreenGuardSeconds, 2);
        for (int i = 0; i < 5; i++) Mash.Once(run.Host);
        Assert.True(run.Host.StepUntil(() => GameManager.instance != gm, 5));
        Assert.Single(run.Runtime.Log.Lines, l => l.Text.StartsWith("loading scene", StringComparison.Ordinal));
    }
}
