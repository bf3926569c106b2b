using System.Numerics;
using BeatRider.Engine;
using static BeatRider.Game.Ui;

namespace BeatRider.Game;

/// <summary>
/// A speaker at a stretch of the road: a balloon over the spot, and a dialogue box that shows
/// while the rider passes. T (or the Talk button) opens the dialogue, N (or Next) goes on; at
/// the end a reply button closes the box. A pad's Y does what T and N do, and the buttons name
/// the key or the pad button by the device used last. Typing runs in game time, so pausing halts it.
/// </summary>
public static class RoadsideDialogue
{
    public static void Build(Runtime rt, Ui ui, LevelFile.RoadsideTalk talk, LevelGeometry geo)
    {
        var art = ui.Art;
        float from = geo.XOfBeat(talk.FromBeat), to = geo.XOfBeat(talk.ToBeat);

        var canvas = ui.Canvas("RoadsideCanvas", sortOrder: 25);
        var boxAnimator = canvas.AddComponent<Animator>();
        var box = ui.Rect(canvas, "RoadsideDialogue", At.Bottom, new Vector2(0, 60), new Vector2(900, 230));
        var talkButton = ui.Button(box, "Talk", "", At.Top, new Vector2(0, -6), new Vector2(220, 54), fontSize: 24);

        var panel = ui.Image(box, "Box", art["ui", "dialogue"], At.Bottom, Vector2.Zero, new Vector2(900, 170), SliceBorder.All(4)).Owner;
        var manager = canvas.AddComponent<DialogueManager>(); // on the canvas: it goes on while the box is hidden
        manager.dialogueImage = ui.Image(panel, "Portrait", art["ui", "portrait"], At.Left, new Vector2(20, 0), new Vector2(128, 128));
        manager.characterName = ui.Text(panel, "SpeakerName", "", At.TopLeft, new Vector2(170, -12), new Vector2(600, 40), 26, TextAlign.MiddleLeft, AccentColor);
        manager.dialogueText = ui.Text(panel, "SpeakerText", "", At.TopLeft, new Vector2(170, -54), new Vector2(560, 100), 24, TextAlign.UpperLeft);
        var next = ui.Button(panel, "RoadsideNext", "", At.BottomRight, new Vector2(-20, 16), new Vector2(170, 50), manager, nameof(DialogueManager.DisplayNextSentence), fontSize: 22);
        Shortcut(next.Owner, Key.N, manager, nameof(DialogueManager.DisplayNextSentence));
        var replies = ui.Rect(panel, "RoadsideReplies", At.BottomRight, new Vector2(-20, 16), new Vector2(240, 50));
        var reply = ui.Button(replies, "RoadsideReply", "", At.Right, Vector2.Zero, new Vector2(240, 50), manager, nameof(DialogueManager.CloseDialogueBox), fontSize: 22);
        Shortcut(reply.Owner, Key.N, manager, nameof(DialogueManager.CloseDialogueBox));
        replies.SetActive(false);

        var closed = new AnimationClip.Builder("Closed", 0.1f).Active("RoadsideDialogue/Box", (0, false)).Active("RoadsideDialogue/Talk", (0, true)).Build();
        var open = new AnimationClip.Builder("Open", 0.2f).Active("RoadsideDialogue/Box", (0, true)).Active("RoadsideDialogue/Talk", (0, false))
            .Scale("RoadsideDialogue/Box", (0, new Vector3(0.9f, 0.9f, 1)), (0.2f, Vector3.One)).Build();
        boxAnimator.Definition = new AnimatorDefinition.Builder().State("Closed", closed).State("Open", open).Bool("IsOpen")
            .Transition("Closed", "Open", ifTrue: "IsOpen").Transition("Open", "Closed", ifFalse: "IsOpen").Default("Closed").Build();
        manager.dialogueBoxAnimator = boxAnimator;
        box.SetActive(false);

        // The spot on the road: an area over every lane, with the balloon above the road's far edge.
        // On the road volumes' layer, so that only the rider's volumes count: notes left lying in
        // the spot would keep it lit, and the talk open, after the rider has gone.
        var spot = rt.Create("RoadsideSpot");
        spot.Position = new Vector3((from + to) / 2, 1.5f, 0);
        RoadVolumes.Add(spot, new Vector2(to - from, LevelGeometry.AllLanesHeight));
        var balloon = rt.Create("Balloon", spot);
        balloon.Transform.LocalPosition = new Vector3(0, 2.6f, 0);
        var sprite = balloon.AddComponent<SpriteRenderer>();
        sprite.Sprite = art["dialogue", "balloon_dim"];
        sprite.SortingOrder = -4;
        spot.AddComponent<Animator>().Definition = Balloon(art);

        var trigger = spot.AddComponent<DialogueTrigger>();
        trigger.triggerId = "roadside";
        trigger.dialogue = new Dialogue { name = talk.Name, sentences = talk.Sentences, image = art["dialogue", talk.Portrait] };
        trigger.nextButton = next.Owner;
        trigger.interactiveButtonGroup = replies;
        trigger.actionButton = talkButton;
        trigger.dialogueBox = box;
        Shortcut(talkButton.Owner, Key.T, trigger, nameof(DialogueTrigger.TriggerDialogue));

        // The canvas stays active while the buttons come and go, so each shows the right words at once.
        Names(talkButton, "Talk", Key.T, canvas);
        Names(next, "Next", Key.N, canvas);
        Names(reply, talk.Reply, Key.N, canvas);
    }

    static void Names(Button button, string label, Key key, SceneObject runsOn) =>
        DeviceHint.On(button.Owner.GetComponentInChildren<UIText>(includeInactive: true)!, $"{label}  [{RiderBindings.Label(key)}]",
            $"{label}  [{RiderBindings.Label(PadControls.Talk)}]", runsOn);

    /// <summary>The balloon waits dim and bobs bright while the rider is in the area.</summary>
    static AnimatorDefinition Balloon(GameArt art)
    {
        var idle = new AnimationClip.Builder("Idle", 0.1f).Sprites("Balloon", (0, art["dialogue", "balloon_dim"])).Build();
        var active = new AnimationClip.Builder("Active", 0.6f, loop: true).Sprites("Balloon", (0, art["dialogue", "balloon"]))
            .Position("Balloon", (0, new Vector3(0, 2.6f, 0)), (0.3f, new Vector3(0, 2.8f, 0)), (0.6f, new Vector3(0, 2.6f, 0))).Build();
        return new AnimatorDefinition.Builder().State("Idle", idle).State("Active", active).Bool("IsActivated")
            .Transition("Idle", "Active", ifTrue: "IsActivated").Transition("Active", "Idle", ifFalse: "IsActivated").Default("Idle").Build();
    }

    static void Shortcut(SceneObject on, Key key, Component target, string method)
    {
        var shortcut = on.AddComponent<KeyShortcut>();
        shortcut.Key = key;
        shortcut.PadButton = PadControls.Talk;
        shortcut.Action.AddCall(target, method);
    }
}
