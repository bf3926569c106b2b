/*
 * Plays a level headless from its loading screen through tutorial, story, title and opening
 * dialogue up to the start of play. Each test builds a LevelRun over a TestLevels level, moves it
 * on by stepping the host or pressing buttons by name, then reads the GameManager's objects and
 * the dialogue manager's text. The time scale stays at 0 until play begins, so the waits checked
 * here pass in host seconds, not in game time. A run made with skipTutorial begins at the
 * dialogue, which is why those tests never press Continue.
 */
using BeatRider.Engine;

namespace BeatRider.Game.Tests;

public class FlowTests
{
    /// <summary>
    /// Rests on FindByName giving null for a control that is hidden, so a false result covers both
    /// hidden and absent.
    /// </summary>
    static bool Shown(LevelRun run, string name) => run.Runtime.FindByName(name) is not null;

    [Fact]
    public void One_tutorial_page_shows_continue_at_once_and_the_loading_label_goes_after_two_seconds()
    {
        var run = new LevelRun(TestLevels.Make(tutorialPages: 1));
        var gm = run.Game;
        Assert.Equal(0f, run.Runtime.Time.TimeScale);
        Assert.True(gm.continueButton.ActiveSelf);
        Assert.False(gm.tutorialLeftButton.Owner.ActiveSelf || gm.tutorialRightButton.Owner.ActiveSelf);
        // 1.9 s and then 0.2 s more bracket the two-second wait from both sides, with a tenth of a
        // second to spare on each.
        run.Host.StepSeconds(1.9);
        Assert.True(gm.loadingText.ActiveSelf);
        run.Host.StepSeconds(0.2);
        Assert.False(gm.loadingText.ActiveSelf);
    }

    [Fact]
    public void Three_tutorial_pages_walk_forward_and_back_with_the_arrows()
    {
        var run = new LevelRun(TestLevels.Make(tutorialPages: 3));
        var gm = run.Game;
        run.Host.Step();
        // With more than one page, Continue is held back until the last page has been reached.
        Assert.False(gm.continueButton.ActiveSelf);
        Assert.False(gm.tutorialLeftButton.Owner.ActiveSelf);
        run.Host.ClickButton("TutorialRight");
        run.Host.ClickButton("TutorialRight");
        Assert.Equal([false, false, true], gm.tutorialPages.Select(p => p.ActiveSelf));
        Assert.False(gm.tutorialRightButton.Owner.ActiveSelf);
        // Reaching the last page hides the label by itself: no two-second wait has been stepped
        // here.
        Assert.False(gm.loadingText.ActiveSelf);
        Assert.True(gm.continueButton.ActiveSelf);
        run.Host.ClickButton("TutorialLeft");
        Assert.Equal([false, true, false], gm.tutorialPages.Select(p => p.ActiveSelf));
        // Continue stays once it has been offered, even though page 2 of 3 is showing again.
        Assert.True(gm.tutorialRightButton.Owner.ActiveSelf && gm.continueButton.ActiveSelf);
    }

    [Fact]
    public void Continue_within_two_seconds_ends_the_loading_wait_and_types_the_story_in_real_time()
    {
        var story = new string('x', 100);
        var run = new LevelRun(TestLevels.Make(story: story));
        var gm = run.Game;
        run.Host.Step();
        run.Host.ClickButton("Continue");
        Assert.False(gm.loadingScreen.ActiveSelf);
        var text = gm.textType.Owner.GetComponent<UIText>()!;
        run.Host.StepSeconds(1.5);
        // About 50 of the 100 letters in 1.5 s is 0.03 s a letter, so the whole story needs about
        // 3 s and is complete at 3.1 s.
        Assert.InRange(text.Text.Length, 45, 55);
        run.Host.StepSeconds(1.6);
        Assert.Equal(story, text.Text);
        Assert.True(gm.loadingText.ActiveSelf, "the stopped loading wait never hides the label");
        Assert.Equal(0f, run.Runtime.Time.TimeScale);
    }

    [Fact]
    public void The_story_ends_with_its_panel_hidden_then_the_title_shows_and_the_dialogue_opens()
    {
        var run = new LevelRun(TestLevels.Make());
        var gm = run.Game;
        run.Host.Step();
        run.Host.ClickButton("Continue");
        run.Host.StepSeconds(8.9);
        Assert.Equal("Shown", gm.storySectionAnimator.CurrentStateName);
        // Together with the 8.9 s before it, this places the start of the hiding animation between
        // 8.9 and 9.1 s after Continue.
        Assert.True(run.Host.StepUntil(() => gm.storySectionAnimator.CurrentStateName == "HideStoryPanel", 0.2));
        // The title is timed from the hiding animation: absent after 1.9 s, there after 2.05 s.
        run.Host.StepSeconds(1.9);
        Assert.False(gm.titleText.ActiveSelf);
        run.Host.StepSeconds(0.15);
        Assert.True(gm.titleText.ActiveSelf);
        run.Host.StepSeconds(4);
        Assert.False(gm.storySection.ActiveSelf);
        Assert.Equal("Dispatcher", TovrenDialogueManager.instance.ShownTitle);
    }

    [Fact]
    public void Skipping_the_story_still_shows_the_title_after_two_seconds_for_four()
    {
        var run = new LevelRun(TestLevels.Make(skipStory: true));
        var gm = run.Game;
        run.Host.Step();
        run.Host.ClickButton("Continue");
        Assert.Equal("", gm.textType.Owner.GetComponent<UIText>()!.Text);
        // Without a story the two seconds count from Continue itself.
        run.Host.StepSeconds(2.05);
        Assert.True(gm.titleText.ActiveSelf);
        // 2.05 + 3.9 = 5.95 s is just short of the title's end at 2 + 4 = 6 s, and the last 0.1 s
        // goes past it.
        run.Host.StepSeconds(3.9);
        Assert.True(gm.storySection.ActiveSelf);
        run.Host.StepSeconds(0.1);
        Assert.False(gm.storySection.ActiveSelf);
    }

    [Fact]
    public void Cutting_the_story_short_skips_its_hiding_animation()
    {
        var run = new LevelRun(TestLevels.Make());
        var gm = run.Game;
        run.Host.Step();
        run.Host.ClickButton("Continue");
        run.Host.StepSeconds(1);
        run.Host.ClickButton("SkipStory");
        // The title's two seconds now count from the skip, one second into the story.
        run.Host.StepSeconds(2.05);
        Assert.True(gm.titleText.ActiveSelf);
        // This reaches 11.05 s after Continue, past the ninth second at which an uncut story
        // starts hiding, so a wait left running would show up in the animator's state.
        run.Host.StepSeconds(8);
        Assert.NotEqual("HideStoryPanel", gm.storySectionAnimator.CurrentStateName);
        Assert.False(gm.storySection.ActiveSelf);
    }

    [Fact]
    public void A_restart_goes_straight_to_the_opening_dialogue_with_time_frozen_and_nothing_moves_before_yes()
    {
        var run = new LevelRun(TestLevels.Make(chart: ["8:0"]), skipTutorial: true);
        var gm = run.Game;
        Assert.False(gm.loadingScreen.ActiveSelf || gm.storySection.ActiveSelf);
        // The rider's parent is the object that travels along the track, so its position tells
        // whether the level moves.
        var rig = run.Rider.Owner.Parent!;
        var start = rig.Transform.Position;
        run.Host.StepSeconds(20);
        Assert.Equal(0f, run.Runtime.Time.TimeScale);
        Assert.Equal(start, rig.Transform.Position);
        Assert.Equal("Ready?", TovrenDialogueManager.instance.ShownText);
        run.StartPlaying();
        run.Host.StepSeconds(0.5);
        Assert.Equal(1f, run.Runtime.Time.TimeScale);
        Assert.True(rig.Transform.Position.X > start.X + 1);
    }

    [Fact]
    public void A_one_sentence_dialogue_types_while_the_interactive_buttons_already_show()
    {
        var run = new LevelRun(TestLevels.Make(sentences: ["Hold on tight, rider."]), skipTutorial: true);
        run.Host.Step(3);
        // The only sentence is also the last, so Yes is there from the start and Next is never
        // needed.
        Assert.True(Shown(run, "Yes"));
        Assert.False(Shown(run, "Next"));
        Assert.True(TovrenDialogueManager.instance.ShownText.Length < "Hold on tight, rider.".Length);
        run.Host.StepSeconds(1.1);
        Assert.Equal("Hold on tight, rider.", TovrenDialogueManager.instance.ShownText);
    }

    [Fact]
    public void Next_cuts_a_sentence_short_and_the_last_press_offers_yes()
    {
        var run = new LevelRun(TestLevels.Make(sentences: ["One two three four.", "Five.", "Six."]), skipTutorial: true);
        var dialogue = TovrenDialogueManager.instance;
        run.Host.Step(3);
        run.Host.ClickButton("Next");
        // Next pressed in mid-sentence goes on to the following sentence; it does not first
        // complete the current one.
        Assert.StartsWith("F", dialogue.ShownText);
        run.Host.ClickButton("Next");
        Assert.StartsWith("S", dialogue.ShownText);
        // Showing the last of several sentences is not enough: Yes comes only with one more press
        // of Next.
        Assert.False(Shown(run, "Yes"));
        run.Host.ClickButton("Next");
        Assert.True(Shown(run, "Yes"));
        run.Host.ClickButton("Yes");
        Assert.True(run.Game.startPlaying);
        run.Host.Step(2);
        Assert.False(Shown(run, "Sentence"), "play closes the dialogue box");
    }

    [Fact]
    public void The_status_and_dialogue_manager_of_the_first_level_outlive_a_restart()
    {
        var run = new LevelRun(TestLevels.Make(), skipTutorial: true);
        var status = GameStatus.instance;
        var manager = TovrenDialogueManager.instance;
        // The flag marks this object's state, so finding it set after the restart shows that the
        // state was kept as well.
        status.setOpenAnnouuncment();
        run.StartPlaying();
        run.Game.RestartGame();
        run.Host.StepSeconds(1);
        Assert.Same(status, GameStatus.instance);
        Assert.Same(manager, TovrenDialogueManager.instance);
        Assert.True(GameStatus.instance.gameStatusFlag.openAnnouncement);
        // A count of one shows that the restarted level leaves no second copy beside the survivor.
        Assert.Equal(1, run.Runtime.CountWithTag("GameStatus"));
        Assert.Equal(1, run.Runtime.CountWithTag("DialogueManager"));
        // Straight into play: no dialogue, time runs.
        Assert.Equal(1f, run.Runtime.Time.TimeScale);
        Assert.True(SceneChangeParam.For(run.Runtime).SkipTutorial && GameManager.instance.startPlaying);
        Assert.Null(run.Runtime.FindByName("Yes"));
    }

    [Theory]
    [InlineData(false, "KeyboardHint", "TouchControls")]
    [InlineData(true, "TouchControls", "KeyboardHint")]
    public void Each_build_kind_hides_the_other_kinds_controls(bool touch, string shown, string hidden)
    {
        var run = new LevelRun(TestLevels.Make(), new GameOptions { Touch = touch }, skipTutorial: true);
        Assert.Equal(touch ? GameBuild.Android : GameBuild.PC, GameStatus.instance.getBuild());
        Assert.True(Shown(run, shown));
        Assert.False(Shown(run, hidden));
    }

    [Fact]
    public void The_touch_controls_steer_and_strike()
    {
        var run = new LevelRun(TestLevels.Make(), new GameOptions { Touch = true }, skipTutorial: true);
        run.StartPlaying();
        run.Host.ClickButton("LaneUp");
        Assert.Equal(1f, run.Rider.Transform.Position.Y);
        run.Host.ClickButton("Strike");
        // The counter rises for a strike that hits no note, which makes it the sign that the
        // button reached the rider.
        Assert.Equal(1, run.Rider.attackCounter);
    }

    [Fact]
    public void The_keyboard_walks_the_start_up_and_a_key_that_takes_a_button_does_not_strike()
    {
        var run = new LevelRun(TestLevels.Make(tutorialPages: 3, skipStory: true, sentences: ["One.", "Two."]));
        var gm = run.Game;
        // Each screen's button takes a key once it has been on screen long enough to be seen.
        void Key(Engine.Key k) { run.Host.Input.Tap(k); run.Host.StepSeconds(UserInterface.KeyGuardSeconds + 0.05); }
        // The first screen has the same guard time, so a key tapped before this wait would not
        // take its button.
        run.Host.StepSeconds(UserInterface.KeyGuardSeconds);
        Key(Engine.Key.Enter);
        Key(Engine.Key.Space);
        // Enter and Space each turned one page, from index 0 to 2; the next Enter takes Continue.
        Assert.True(gm.tutorialPages[2].ActiveSelf);
        Key(Engine.Key.Enter);
        Assert.False(gm.loadingScreen.ActiveSelf);
        // The title still takes 2 + 4 seconds when the story is skipped.
        run.Host.StepSeconds(6.2);
        Assert.True(run.Host.StepUntil(() => TovrenDialogueManager.instance.canClickNext, 2));
        Key(Engine.Key.Space);
        // Only the first letter is compared, because "Two." is still being typed.
        Assert.Equal("T", TovrenDialogueManager.instance.ShownText[..1]);
        run.Host.StepSeconds(0.5);
        // Space takes Next on the last sentence, which brings up Yes, and Enter then takes Yes.
        Key(Engine.Key.Space);
        Key(Engine.Key.Enter);
        Assert.True(gm.startPlaying);
        // Space was pressed three times on the way here and none of them counted as a strike; with
        // no button left, the same key strikes.
        Assert.Equal(0, run.Rider.attackCounter);
        Key(Engine.Key.Space);
        Assert.Equal(1, run.Rider.attackCounter);
    }
}
