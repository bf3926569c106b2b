namespace BeatRider.Game.Tests;

public class QuickRestartTests
{
    [Theory]
    [InlineData(1f / 30)]
    [InlineData(1f / 144)]
    public void Holding_the_key_half_a_second_restarts_straight_into_play_and_a_shorter_hold_does_not(float frameSeconds)
    {
        var run = new LevelRun(TestLevels.Make());
        run.Host.FrameSeconds = frameSeconds;
        var first = run.Game;
        var restart = run.Runtime.FindFirst<QuickRestart>()!;

        run.Host.Input.Press(QuickRestart.HoldKey);
        run.Host.StepSeconds(0.4);
        Assert.InRange(restart.Progress, 0.7f, 0.85f);
        Assert.True(restart.indicator.ActiveSelf, "the bar shows while the key is held");
        run.Host.Input.Release(QuickRestart.HoldKey);
        run.Host.Step();
        Assert.False(restart.indicator.ActiveSelf);
        Assert.Same(first, GameManager.instance);

        run.Host.Input.Press(QuickRestart.HoldKey);
        Assert.True(run.Host.StepUntil(() => GameManager.instance != first, 3));
        Assert.True(SceneChangeParam.For(run.Runtime).SkipTutorial);
        Assert.False(GameManager.instance.loadingScreen.ActiveSelf, "no tutorial after a quick restart");
    }

    [Fact]
    public void The_hold_does_nothing_while_the_pause_menu_is_open()
    {
        var run = new LevelRun(TestLevels.Make(), skipTutorial: true);
        var first = run.Game;
        first.TogglePauseMenu();
        run.Host.Input.Press(QuickRestart.HoldKey);
        run.Host.StepSeconds(1);
        Assert.Same(first, GameManager.instance);
    }
}
