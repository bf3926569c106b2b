using System.Numerics;
using BeatRider.Engine;
using static BeatRider.Game.Ui;

namespace BeatRider.Game;

/// <summary>
/// The screens of a level's start-up: loading screen with tutorial pages, story panel with the
/// typed story and the title, the dialogue interface with its next and yes buttons, and the
/// keyboard hints and touch controls of each build kind.
/// </summary>
public static class LevelFlowUi
{
    public static void Build(Runtime rt, Ui ui, GameArt art, LevelFile level, GameManager gm, CarController car)
    {
        LoadingScreen(ui, art, level, gm, car.GetComponent<RiderKeyBinder>());
        StorySection(ui, level, gm);
        DialogueInterface(rt, ui, level, gm);
        Controls(ui, gm, car);
    }

    static void LoadingScreen(Ui ui, GameArt art, LevelFile level, GameManager gm, RiderKeyBinder? controls)
    {
        var canvas = ui.Canvas("LoadingCanvas", sortOrder: 50);
        var screen = ui.Fill(canvas, "LoadingScreen", new Color(0.03f, 0.02f, 0.08f, 1));
        gm.loadingScreen = screen;
        // Three screen pixels to an art pixel at the reference size: whole pixels keep the lettering crisp.
        ui.Image(screen, "Logo", art["title", "logo"], At.Top, new Vector2(0, -12), new Vector2(480, 96)).PreserveAspect = true;
        gm.loadingText = ui.Text(screen, "LoadingText", "Loading...", At.BottomRight, new Vector2(-40, 30), new Vector2(300, 40), 26, TextAlign.MiddleRight, AccentColor).Owner;

        var pages = new List<SceneObject>();
        var tutorial = level.Tutorial.Length > 0 ? level.Tutorial : [new LevelFile.TutorialPage { Title = level.Title, Text = "" }];
        for (int i = 0; i < tutorial.Length; i++)
        {
            var page = ui.Panel(screen, $"TutorialPage{i + 1}", At.Center, new Vector2(0, -10), new Vector2(860, 440));
            var title = ui.Text(page, "Title", tutorial[i].Title, At.Top, new Vector2(0, -24), new Vector2(800, 60), 40, color: AccentColor);
            var text = ui.Text(page, "Text", tutorial[i].Text, At.Center, new Vector2(0, -20), new Vector2(760, 300), 28, TextAlign.UpperCenter);
            // "{attack} strikes": the key or pad button the player strikes with, as last used.
            controls?.NameControlsIn(title, tutorial[i].Title, runsOn: screen);
            controls?.NameControlsIn(text, tutorial[i].Text, runsOn: screen);
            ui.Text(page, "PageNumber", $"{i + 1} / {tutorial.Length}", At.Bottom, new Vector2(0, 12), new Vector2(200, 30), 20);
            page.SetActive(i == 0);
            pages.Add(page);
        }
        gm.tutorialPages = pages.ToArray();
        gm.tutorialLeftButton = ui.Button(screen, "TutorialLeft", "<", At.Center, new Vector2(-490, -10), new Vector2(70, 90), gm, nameof(GameManager.PreviousTutorialPage), fontSize: 40);
        gm.tutorialRightButton = Main(ui.Button(screen, "TutorialRight", ">", At.Center, new Vector2(490, -10), new Vector2(70, 90), gm, nameof(GameManager.NextTutorialPage), fontSize: 40));
        gm.tutorialLeftButton.Owner.SetActive(false);
        gm.tutorialRightButton.Owner.SetActive(false);
        gm.continueButton = Main(ui.Button(screen, "Continue", "Continue", At.Bottom, new Vector2(0, 22), new Vector2(280, 60), gm, nameof(GameManager.CloseLoadingScreen))).Owner;
        gm.continueButton.SetActive(false);
    }

    static void StorySection(Ui ui, LevelFile level, GameManager gm)
    {
        var canvas = ui.Canvas("StoryCanvas", sortOrder: 45);
        var story = ui.Fill(canvas, "StorySection", new Color(0, 0, 0, 1));
        gm.storySection = story;
        gm.skipStory = level.SkipStory;
        var text = ui.Text(story, "StoryText", "", At.Center, new Vector2(0, 40), new Vector2(900, 360), 30, TextAlign.UpperLeft);
        gm.textType = text.Owner.AddComponent<TextTyping>();
        gm.textType.text = level.Story;
        var hide = new AnimationClip.Builder("HideStoryPanel", 0.6f).Alpha("StoryText", (0, 1), (0.6f, 0)).Build();
        var shown = new AnimationClip.Builder("Shown", 0.1f).Build();
        var animator = story.AddComponent<Animator>();
        animator.UnscaledTime = true;
        animator.Definition = new AnimatorDefinition.Builder().State("Shown", shown).State("HideStoryPanel", hide).Default("Shown").Build();
        gm.storySectionAnimator = animator;
        Main(ui.Button(story, "SkipStory", "Skip", At.BottomRight, new Vector2(-30, 30), new Vector2(160, 50), gm, nameof(GameManager.LoadTitle), fontSize: 22));
        var title = ui.Text(story, "TitleText", level.Title, At.Center, new Vector2(0, 0), new Vector2(1100, 140), 80, color: AccentColor);
        title.Owner.SetActive(false);
        gm.titleText = title.Owner;
    }

    static void DialogueInterface(Runtime rt, Ui ui, LevelFile level, GameManager gm)
    {
        var canvas = ui.Canvas("DialogueCanvas", sortOrder: 35);
        var dialogue = ui.Rect(canvas, "DialogueUI", At.Bottom, new Vector2(0, 30), new Vector2(1000, 220));
        dialogue.Tag = "DialogueUI";
        var box = ui.Panel(dialogue, "Box", At.Center, Vector2.Zero, new Vector2(1000, 220));
        // First text: the sentence; second: the title.
        ui.Text(box, "Sentence", "", At.TopLeft, new Vector2(30, -64), new Vector2(800, 120), 28, TextAlign.UpperLeft);
        ui.Text(box, "Name", "", At.TopLeft, new Vector2(30, -14), new Vector2(600, 44), 30, TextAlign.MiddleLeft, AccentColor);
        // First button: next; second (in its own group): yes.
        var next = Main(ui.Button(box, "Next", "Next", At.BottomRight, new Vector2(-24, 20), new Vector2(160, 54)));
        var group = ui.Rect(box, "InteractiveButtons", At.BottomRight, new Vector2(-24, 20), new Vector2(340, 54));
        Main(ui.Button(group, "Yes", level.Opening.Yes, At.Right, Vector2.Zero, new Vector2(240, 54)));
        // The box stays active while the level binds the dialogue manager to it (the manager
        // looks for its texts and buttons among active objects); the closed state hides it.

        var animator = dialogue.AddComponent<Animator>();
        animator.UnscaledTime = true;
        var open = new AnimationClip.Builder("Open", 0.2f).Active("Box", (0, true)).Scale("Box", (0, new Vector3(0.9f, 0.9f, 1)), (0.2f, Vector3.One)).Build();
        var closed = new AnimationClip.Builder("Closed", 0.1f).Active("Box", (0, false)).Build();
        animator.Definition = new AnimatorDefinition.Builder()
            .State("Closed", closed).State("Open", open).Trigger("OpenDialogue").Trigger("CloseDialogue")
            .TransitionFromAny("Open", trigger: "OpenDialogue").TransitionFromAny("Closed", trigger: "CloseDialogue").Default("Closed").Build();
        gm.dialogueCanvasAnimator = animator;

        var opening = rt.Create("OpeningDialogue").AddComponent<TovrenDialogueTrigger>();
        gm.dialogueTrigger = opening;
        opening.triggerId = "opening";
        opening.dialogue = new TovrenDialogue { name = level.Opening.Name, sentences = level.Opening.Sentences };
        opening.nextButton = next.Owner;
        opening.interactiveButtonGroup = group;
        opening.haveInteractiveOption = true;
        opening.yesButtonAction.AddCall(gm, nameof(GameManager.StartPlaying));
    }

    static void Controls(Ui ui, GameManager gm, CarController car)
    {
        var canvas = ui.Canvas("ControlsCanvas", sortOrder: 20);
        bool top = car is CarController_TopView;
        var hint = ui.Text(canvas, "KeyboardHint", top ? "Left/Right: change column    Space: strike    Esc: pause" : "Up/Down: change lane    Space: strike    Esc: pause", At.Bottom, new Vector2(0, 8), new Vector2(900, 32), 20, color: new Color(1, 1, 1, 0.7f));
        gm.pcParameters = [hint.Owner];
        car.GetComponent<RiderKeyBinder>()?.ShowKeysIn(hint);

        // Below the road (the touch build's camera leaves room there), clear of every lane.
        var panel = ui.Rect(canvas, "TouchControls", At.Bottom, Vector2.Zero, new Vector2(1280, 160));
        // See-through, so the lanes show behind the thumbs.
        static void Clear(Button b) => b.Owner.GetComponent<ButtonTint>()!.normal = ButtonColor.WithAlpha(0.45f);
        // Lanes change and strikes land as the thumb goes down, not as it lifts; the strike lets go as it lifts, so holds can be held.
        // Seen from above the two buttons steer left and right, side by side.
        var up = top
            ? ui.Button(panel, "ColumnLeft", "LEFT", At.BottomLeft, new Vector2(30, 8), new Vector2(150, 144), fontSize: 30)
            : ui.Button(panel, "LaneUp", "UP", At.BottomLeft, new Vector2(30, 84), new Vector2(150, 68), fontSize: 30);
        up.OnPress.AddCall(car, top ? nameof(CarController_TopView.MoveLeft) : nameof(CarController.MoveUp));
        var down = top
            ? ui.Button(panel, "ColumnRight", "RIGHT", At.BottomLeft, new Vector2(200, 8), new Vector2(150, 144), fontSize: 30)
            : ui.Button(panel, "LaneDown", "DOWN", At.BottomLeft, new Vector2(30, 8), new Vector2(150, 68), fontSize: 30);
        down.OnPress.AddCall(car, top ? nameof(CarController_TopView.MoveRight) : nameof(CarController.MoveDown));
        var strike = ui.Button(panel, "Strike", "STRIKE", At.BottomRight, new Vector2(-30, 8), new Vector2(260, 144), fontSize: 34);
        strike.OnPress.AddCall(car, nameof(CarController.Attack));
        strike.OnRelease.AddCall(car, nameof(CarController.ReleaseAttack));
        Clear(up);
        Clear(down);
        Clear(strike);
        gm.controlsUI = panel;
        gm.mobileParameters = [panel];
    }
}
