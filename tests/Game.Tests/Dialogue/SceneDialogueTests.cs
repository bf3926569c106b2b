/*
 * Tests the dialogue that opens for a visitor inside a trigger area, first in a small hand-built
 * scene and then in levels. Fixture builds the area, the DialogueManager and the buttons; Enter
 * and Leave move the visitor, Talk clicks the action button and Type waits for a sentence to be
 * typed out. Its tests go on with DisplayNextSentence and read the box, the flags and the text.
 * The level tests use LevelRun, press keys or pad buttons and look the roadside objects up by
 * name, since the Talk button exists only while the rider is at the spot.
 */
using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game.Tests;

public class SceneDialogueTests
{
    /// <summary>A dialogue area at the origin, its box and buttons, and a visitor volume moved in and out of the area.</summary>
    sealed class Fixture
    {
        public readonly HeadlessHost Host;
        /// <summary>
        /// The builder passed to Load in the constructor assigns these, so they are set once the
        /// constructor returns.
        /// </summary>
        public DialogueManager Manager = null!;
        public DialogueTrigger Trigger = null!;
        public SceneObject Visitor = null!, Next = null!, Choices = null!, Box = null!;

        public Fixture(params string[] sentences)
        {
            Host = new HeadlessHost();
            Host.Runtime.Log.WriteToConsole = false;
            Host.Load(rt =>
            {
                var ui = new Ui(rt);
                var canvas = ui.Canvas("Canvas", 0);
                Manager = canvas.AddComponent<DialogueManager>();
                Manager.dialogueText = ui.Text(canvas, "Sentence", "", Ui.At.Center, Vector2.Zero, new Vector2(600, 100));
                Manager.characterName = ui.Text(canvas, "Name", "", Ui.At.Top, Vector2.Zero, new Vector2(600, 40));
                Manager.dialogueImage = ui.Image(canvas, "Portrait", new Sprite(Texture.Solid(1, 1, Color.White), "blank"), Ui.At.Left, Vector2.Zero, new Vector2(64, 64));
                Manager.dialogueBoxAnimator = canvas.AddComponent<Animator>();
                Manager.dialogueBoxAnimator.Definition = Flag("IsOpen");
                Box = ui.Rect(canvas, "DialogueBox", Ui.At.Bottom, Vector2.Zero, new Vector2(800, 200));
                Next = ui.Rect(Box, "Next", Ui.At.Right, Vector2.Zero, new Vector2(100, 40));
                Choices = ui.Rect(Box, "Choices", Ui.At.Right, Vector2.Zero, new Vector2(100, 40));
                Choices.SetActive(false);
                var action = ui.Button(canvas, "Talk", "Talk", Ui.At.TopRight, Vector2.Zero, new Vector2(100, 40));
                Box.SetActive(false);

                var area = rt.Create("Area");
                var box = area.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = new Vector2(4, 4);
                area.AddComponent<Animator>().Definition = Flag("IsActivated");
                Trigger = area.AddComponent<DialogueTrigger>();
                Trigger.triggerId = "mechanic";
                Trigger.dialogue = new Dialogue { name = "Vex", sentences = sentences, image = new Sprite(Texture.Solid(1, 1, Color.White), "vex") };
                Trigger.nextButton = Next;
                Trigger.interactiveButtonGroup = Choices;
                Trigger.actionButton = action;
                Trigger.dialogueBox = Box;

                Visitor = rt.Create("Visitor");
                // Starts clear of the area, which is 4 wide and reaches only to x = 2, while this
                // volume begins at 9.5.
                Visitor.Position = new Vector3(10, 0, 0);
                var v = Visitor.AddComponent<BoxCollider>();
                v.IsTrigger = true;
                v.Size = Vector2.One;
            });
            // Runs the scene once with the visitor outside, before a test moves it.
            Host.Step();
        }

        /// <summary>
        /// Builds an animator of two 0.1 s states that follow one bool. The tests read the bool
        /// itself, not the state, so they see a change without waiting for a clip to pass.
        /// </summary>
        static AnimatorDefinition Flag(string name) => new AnimatorDefinition.Builder()
            .State("Off", new AnimationClip.Builder("Off", 0.1f).Build()).State("On", new AnimationClip.Builder("On", 0.1f).Build()).Bool(name)
            .Transition("Off", "On", ifTrue: name).Transition("On", "Off", ifFalse: name).Default("Off").Build();

        public void Enter()
        {
            Visitor.Position = Vector3.Zero;
            // The overlap is found while frames run, not when the position is set, hence the
            // steps.
            Host.Step(2);
        }

        public void Leave()
        {
            Visitor.Position = new Vector3(10, 0, 0);
            Host.Step(2);
        }

        public void Talk() => Trigger.actionButton.Click();

        public string Text => Manager.dialogueText.Text;
        public bool IsOpen => Manager.dialogueBoxAnimator.GetBool("IsOpen");
        public bool Balloon => Trigger.GetComponent<Animator>()!.GetBool("IsActivated");

        /// <summary>Seconds of game time the sentence takes to type: 0.05 per character.</summary>
        public void Type(string sentence) => Host.StepSeconds(0.05 * sentence.Length + 0.1);
    }

    [Fact]
    public void Two_sentences_type_one_after_the_other_and_the_end_swaps_next_for_the_choices()
    {
        var f = new Fixture("Tuned your chain.", "Ride safe!");
        Assert.False(f.Box.ActiveSelf);
        f.Enter();
        Assert.True(f.Box.ActiveSelf && f.Balloon);

        f.Talk();
        Assert.True(f.IsOpen);
        Assert.Equal("Vex", f.Manager.characterName.Text);
        Assert.Equal("vex", f.Manager.dialogueImage.Sprite!.Name);
        f.Type("Tuned your chain.");
        Assert.Equal("Tuned your chain.", f.Text);

        f.Manager.DisplayNextSentence();
        f.Type("Ride safe!");
        Assert.Equal("Ride safe!", f.Text);
        Assert.True(f.Next.ActiveSelf);
        Assert.False(f.Choices.ActiveSelf);

        // Next was still shown after the last sentence; it takes one more call, with nothing left
        // to show, to bring the choices.
        f.Manager.DisplayNextSentence();
        Assert.False(f.Next.ActiveSelf);
        Assert.True(f.Choices.ActiveSelf);
        Assert.True(f.IsOpen, "the box stays open with the choices");

        f.Manager.CloseDialogueBox();
        Assert.False(f.IsOpen);
        // Closing also puts the buttons back, so the next talk begins with Next rather than the
        // old choices.
        Assert.True(f.Next.ActiveSelf);
        Assert.False(f.Choices.ActiveSelf);
    }

    [Fact]
    public void A_dialogue_without_sentences_opens_straight_onto_its_choices()
    {
        var f = new Fixture();
        f.Enter();
        // With an empty list the click on Talk goes straight to the end state that other dialogues
        // reach after their last sentence.
        f.Talk();
        Assert.True(f.IsOpen);
        Assert.True(f.Choices.ActiveSelf);
        Assert.False(f.Next.ActiveSelf);
    }

    [Fact]
    public void Talking_again_restarts_from_the_first_sentence_and_outside_the_area_the_button_does_nothing()
    {
        var f = new Fixture("One.", "Two.");
        f.Talk();
        Assert.False(f.IsOpen);

        f.Enter();
        f.Talk();
        f.Type("One.");
        f.Manager.DisplayNextSentence();
        f.Type("Two.");
        // The dialogue stands at its second and last sentence here; the click must begin again
        // from the first, not go on to the choices.
        f.Talk();
        f.Type("One.");
        Assert.Equal("One.", f.Text);
    }

    [Fact]
    public void Typing_runs_in_game_time_so_a_pause_freezes_it_mid_sentence()
    {
        var f = new Fixture("A long sentence to type out.");
        f.Enter();
        f.Talk();
        f.Host.StepSeconds(0.3);
        string partial = f.Text;
        // 0.3 s at 0.05 s per character is about 6 characters; the range leaves room for frame
        // rounding.
        Assert.InRange(partial.Length, 3, 10);

        f.Host.Runtime.Time.TimeScale = 0;
        // Two seconds would be enough for all 28 characters, which need 1.4 s, if typing ran on
        // real time.
        f.Host.StepSeconds(2);
        Assert.Equal(partial, f.Text);

        f.Host.Runtime.Time.TimeScale = 1;
        f.Type("A long sentence to type out.");
        Assert.Equal("A long sentence to type out.", f.Text);
    }

    [Fact]
    public void Leaving_hides_the_box_and_balloon_but_keeps_the_dialogue_where_it_was()
    {
        var f = new Fixture("One.", "Two.", "Three.");
        f.Enter();
        f.Talk();
        // Goes on without waiting for the first sentence to finish, so the dialogue stands at the
        // second when the visitor leaves.
        f.Manager.DisplayNextSentence();
        f.Type("Two.");

        f.Leave();
        Assert.False(f.Box.ActiveSelf);
        Assert.False(f.Balloon);
        // IsOpen is the animator's flag and Box the object: leaving turns off only the object, so
        // the dialogue can go on to the third sentence after the visitor is back.
        Assert.True(f.IsOpen);

        f.Enter();
        f.Manager.DisplayNextSentence();
        f.Type("Three.");
        Assert.Equal("Three.", f.Text);
    }

    [Fact]
    public void The_area_stays_active_while_anything_is_still_inside()
    {
        var f = new Fixture("Hi.");
        var second = f.Host.Runtime.Create("SecondVisitor");
        // Given no position and never moved, this volume is in the area from the start, so the
        // visitor's leaving does not empty it.
        second.AddComponent<BoxCollider>().IsTrigger = true;
        f.Enter();
        Assert.True(f.Box.ActiveSelf);

        f.Leave();
        Assert.True(f.Box.ActiveSelf, "one volume left while another is still inside");
        // The last volume goes by being removed, not by moving out, and the area must still notice
        // that it is empty.
        f.Host.Runtime.Remove(second);
        f.Host.Step(2);
        Assert.False(f.Box.ActiveSelf);
    }

    [Fact]
    public void In_level_one_the_mechanic_talks_as_the_rider_passes_her_spot()
    {
        var run = new LevelRun("Level1", skipTutorial: true);
        run.StartPlaying();
        Assert.True(run.Host.StepUntil(() => run.Runtime.FindByName("Talk") is not null, 10));
        run.Host.Input.Tap(Key.T);
        run.Host.StepSeconds(0.5);

        Assert.Equal("Vex, the mechanic", run.Runtime.FindByName("SpeakerName")!.GetComponent<UIText>()!.Text);
        Assert.StartsWith("Hey", run.Runtime.FindByName("SpeakerText")!.GetComponent<UIText>()!.Text);
        Assert.True(run.Host.StepUntil(() => run.Runtime.FindByName("RoadsideDialogue") is null, 20), "the box stays after the spot");
        Assert.Empty(run.Errors);
    }

    /// <summary>The talk opened with one device and gone through with the other: each button names the key or pad button of the device pressed last.</summary>
    [Theory]
    [InlineData("T", "PadY", "Next  [N]", "Thanks, Vex!  [Y]", "Talk  [Y]")]
    [InlineData("PadY", "N", "Next  [Y]", "Thanks, Vex!  [N]", "Talk  [T]")]
    public void The_roadside_talk_opens_and_goes_on_by_key_or_pad_and_names_the_device_used_last(string open, string next, string nextLabel, string replyLabel, string talkLabel)
    {
        var run = new LevelRun("Level1", skipTutorial: true);
        run.StartPlaying();
        Assert.True(run.Host.StepUntil(() => run.Runtime.FindByName("Talk") is not null, 10));
        string Label(string button) => run.Runtime.FindByName(button)!.FindDescendant("Label")!.GetComponent<UIText>()!.Text;
        string Said() => run.Runtime.FindByName("SpeakerText")!.GetComponent<UIText>()!.Text;
        // Takes a key or a pad button by name and runs two frames, so that the press has its
        // effect before texts and labels are read.
        void Press(string name)
        {
            Assert.True(InputBinding.TryParse(name, out var binding));
            if (binding.IsPad) run.Host.Input.Tap(binding.PadButton);
            else run.Host.Input.Tap(binding.Key);
            run.Host.Step(2);
        }

        Press(open);
        // Two frames after the press the sentence has barely begun, so one letter tells which it
        // is: H for the first, R for the second.
        Assert.StartsWith("H", Said());
        Assert.Equal(nextLabel, Label("RoadsideNext"));
        Press(next);
        Assert.StartsWith("R", Said());
        // This press goes past the last sentence and brings the reply button; the one after it
        // takes the reply and closes the talk.
        Press(next);
        Assert.Equal(replyLabel, Label("RoadsideReply"));
        Press(next);
        Assert.Null(run.Runtime.FindByName("RoadsideReply"));
        // The last device still decides once the talk is closed: PadY gives [Y], while the N key
        // gives [T], since on the keyboard talking is on T and going on is on N.
        Assert.Equal(talkLabel, Label("Talk"));
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_roadside_spot_lights_while_the_rider_is_in_it_and_not_for_the_notes_lying_there()
    {
        // The four notes at beats 12 to 15 fall within the spot's 11 to 16, so they lie in its
        // area before the rider arrives.
        var level = TestLevels.Make(["12:0", "13:1", "14:2", "15:0+2"]);
        level.Roadside = new LevelFile.RoadsideTalk { Name = "Vex", Portrait = "mechanic", FromBeat = 11, ToBeat = 16, Sentences = ["Hi."] };
        var run = new LevelRun(level, skipTutorial: true);
        run.StartPlaying();
        run.Host.Step(2);
        var spot = run.Runtime.FindFirst<DialogueTrigger>()!;
        Assert.False(spot.CanBeActivated, "lit by the notes before the rider comes");
        Assert.Null(run.Runtime.FindByName("Talk"));

        Assert.True(run.Host.StepUntil(() => spot.CanBeActivated, 20), "the rider reaches the spot");
        Assert.NotNull(run.Runtime.FindByName("Talk"));
        // Nothing is struck, so the notes stay in the spot after the rider has gone.
        float end = spot.Transform.Position.X + spot.Owner.GetComponent<BoxCollider>()!.Size.X / 2;
        // The spot's far edge is its centre plus half its width; 4 units more get the rider well
        // out of it.
        Assert.True(run.Host.StepUntil(() => run.Rider.Transform.Position.X > end + 4, 20), "the rider passes the spot");
        Assert.False(spot.CanBeActivated, "lit by the notes left behind");
        Assert.Null(run.Runtime.FindByName("Talk"));
        Assert.Empty(run.Errors);
    }
}
