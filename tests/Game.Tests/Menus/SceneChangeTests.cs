/*
 * Checks how levels and the menu hand over to one another: the closing fade runs first, the next
 * scene then replaces the old one, and the skip-tutorial flag arrives with the right value. The
 * tests start a LevelRun or MenuRun, ask for a change through a button or a manager method, and
 * step the host frame by frame. The swap is seen from outside: the old LevelLoader is removed,
 * GameManager.instance points to a new object, or Scenes.ActiveName changes. For that reason the
 * old loader or manager is held in a local before the change is asked for.
 */
namespace BeatRider.Game.Tests;

public class SceneChangeTests
{
    /// <summary>
    /// The length of the fade in 60 Hz frames, rounded up so that a part of a frame counts as a
    /// whole one.
    /// </summary>
    static readonly int TransitionFrames = (int)MathF.Ceiling(SceneTransition.ClosingSeconds * 60);

    /// <summary>
    /// The two flags are skip-tutorial before and after the action: a restart sets it, quitting
    /// leaves it as it was, and the other actions clear it.
    /// </summary>
    [Theory]
    [InlineData("Level1", "RestartGame", false, "Level1", true)]
    [InlineData("Level1", "NextLevel", true, "Level2", false)]
    [InlineData("Level2", "NextLevel", true, "Level3", false)]
    [InlineData("Level3", "NextLevel", true, "MainMenu", false)] // the last level: back to the menu
    [InlineData("Level1", "LoadSpecificLevel", true, "Level1", false)]
    [InlineData("Level1", "QuitToMenu", true, "MainMenu", true)]
    [InlineData("Level1", "QuitToMenu", false, "MainMenu", false)]
    [InlineData("MainMenu", "NewGame", true, "Level1", false)]
    [InlineData("MainMenu", "LoadGame", true, "Level1", false)]
    [InlineData("MainMenu", "LevelButton", true, "Level1", false)]
    public void Every_change_goes_through_the_loaders_closing_transition_with_its_skip_flag(string from, string action, bool skipBefore, string target, bool skipAfter)
    {
        var run = new LevelRun(from, skipTutorial: skipBefore);
        var rt = run.Runtime;
        var startedAs = rt.FindFirst<LevelLoader>();
        Assert.NotNull(startedAs);
        run.Host.Step();

        switch (action)
        {
            case "LevelButton":
                rt.FindFirst<MainMenuManager>()!.MoveToLevelSelect();
                run.Host.StepSeconds(1);
                run.Host.ClickButton("Level Level1");
                break;
            case "LoadSpecificLevel":
                run.Game.LoadSpecificLevel("Level1");
                break;
            // These names, like those that reach the default case, are looked up by reflection and
            // must match public method names exactly; an unknown one gives null and the call to
            // Invoke fails.
            case "NewGame" or "LoadGame":
                typeof(MainMenuManager).GetMethod(action)!.Invoke(rt.FindFirst<MainMenuManager>(), null);
                break;
            default:
                typeof(GameManager).GetMethod(action)!.Invoke(run.Game, null);
                break;
        }
        Assert.Equal(skipAfter, SceneChangeParam.For(rt).SkipTutorial);

        // The closing fade plays first; the scene stays until it has run its time.
        run.Host.Step(TransitionFrames - 4);
        Assert.False(startedAs!.IsRemoved, "the scene changed before the closing transition ended");
        Assert.True(rt.FindByName("Closing") is not null, "the closing fade is not showing");
        // The first wait stopped four frames short, so these six end two frames past the fade,
        // which leaves room for the swap itself.
        run.Host.Step(6);
        Assert.True(startedAs.IsRemoved);
        Assert.Equal(target, rt.Scenes.ActiveName);
        // Read again in the new scene, because loading it must not change the flag.
        Assert.Equal(skipAfter, SceneChangeParam.For(rt).SkipTutorial);
        if (action == "NextLevel" && target == "MainMenu") Assert.Contains(rt.Log.Lines, l => l.Text.Contains("is the last level", StringComparison.Ordinal));
        Assert.Empty(run.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_restart_waits_for_the_transition_in_real_time_while_paused_and_loads_at_once_without_a_loader(bool withLoader)
    {
        var run = new LevelRun("Level1", skipTutorial: true);
        run.Host.Step();
        if (!withLoader)
        {
            run.Runtime.Remove(run.Runtime.FindFirst<LevelLoader>()!.Owner);
            run.Host.Step();
        }
        var before = run.Game;
        run.Game.TogglePauseMenu();
        // Scaled time stands still from here, so a fade counted in it would not end; the cap of
        // 600 frames below turns that into a failure instead of a hang.
        Assert.Equal(0f, run.Runtime.Time.TimeScale);

        run.Game.RestartGame();
        int frames = 0;
        while (GameManager.instance == before && frames < 600)
        {
            run.Host.Step();
            frames++;
        }

        Assert.NotSame(before, GameManager.instance);
        if (withLoader) Assert.InRange(frames, TransitionFrames, TransitionFrames + 2);
        else Assert.Equal(1, frames);
    }

    [Fact]
    public void A_scene_the_list_does_not_hold_is_refused_before_the_screen_fades_out()
    {
        var run = new LevelRun("Level1", skipTutorial: true);
        run.Host.Step();
        var level = run.Game;

        level.LoadSpecificLevel("Level99");
        run.Host.StepSeconds(2);

        Assert.Same(level, GameManager.instance);
        Assert.Null(run.Runtime.FindByName("Closing"));
        Assert.Contains(run.Errors, e => e.Contains("'Level99': it is not in the scene list", StringComparison.Ordinal));
    }

    [Fact]
    public void Quitting_from_the_pause_menu_resumes_normal_time_at_the_menu()
    {
        var run = new LevelRun("Level1", skipTutorial: true);
        run.StartPlaying();
        run.Host.ClickButton("PauseButton");
        Assert.Equal(0f, run.Runtime.Time.TimeScale);

        run.Host.ClickButton("PauseMenuQuit");
        Assert.True(run.Host.StepUntil(() => run.Runtime.Scenes.ActiveName == MainMenuScene.Name, 5));
        run.Host.Step();

        Assert.Equal(1f, run.Runtime.Time.TimeScale);
        Assert.True(run.Runtime.FindByName("NewGame") is not null);
    }

    [Fact]
    public void The_results_and_lose_screens_offer_the_menu()
    {
        var run = new LevelRun("Level1", skipTutorial: true);
        Assert.NotNull(run.Game.resultScreen.FindDescendant("ResultsMenuQuit"));
        Assert.NotNull(run.Game.loseUIScreen.FindDescendant("LoseMenuQuit"));
    }

    [Fact]
    public void Started_without_a_scene_in_autoplay_the_game_walks_from_the_menu_into_level_one_and_plays_it_through()
    {
        var run = new MenuRun(options: new GameOptions { Autoplay = AutoplayMode.Full });
        Assert.True(run.Host.StepUntil(() => run.Runtime.Scenes.ActiveName == "Level1", 10));
        string? summary = null;
        // Summary gives null until the run has ended, so the assignment in the condition both
        // waits and keeps the text. If 300 seconds pass without an end, summary is still null and
        // the next check fails.
        run.Host.StepUntil(() => (summary = RunReport.Summary(run.Runtime)) is not null, 300);
        Assert.StartsWith("cleared: ", summary);
        Assert.Contains("missed=0", summary);
    }
}
