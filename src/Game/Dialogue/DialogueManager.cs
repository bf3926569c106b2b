using System.Collections;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Runs one scene's dialogue box: the speaker's name and picture, and sentences typed one
/// character at a time in game time, so typing halts while the game is paused. When the
/// sentences run out, the trigger that started the dialogue swaps its next button for its
/// interactive buttons; with no such trigger the box closes.
/// </summary>
public sealed class DialogueManager : Component
{
    Queue<string> sentences = null!;
    public UIText dialogueText = null!;
    public UIText characterName = null!;
    public UIImage dialogueImage = null!;
    public Animator dialogueBoxAnimator = null!;
    public string currentTriggerId = "";
    DialogueTrigger[] dialogueTriggers = [];
    DialogueTrigger? currentDialogueTrigger;
    readonly WaitForSeconds typeSpeed = new(0.05f);

    protected override void OnFirstFrame()
    {
        sentences = new Queue<string>();
        dialogueTriggers = Runtime.FindAll<DialogueTrigger>().ToArray();
    }

    public void StartDialogue(Dialogue dialogue, string triggerId)
    {
        currentTriggerId = triggerId;
        dialogueBoxAnimator.SetBool("IsOpen", true);
        characterName.Text = dialogue.name;
        dialogueImage.Sprite = dialogue.image;
        sentences.Clear();
        foreach (var sentence in dialogue.sentences) sentences.Enqueue(sentence);
        DisplayNextSentence();
    }

    public void DisplayNextSentence()
    {
        if (sentences.Count == 0)
        {
            EndDialogue();
            return;
        }
        var sentence = sentences.Dequeue();
        StopAllRoutines();
        StartRoutine(TypeSentence(sentence));
    }

    IEnumerator TypeSentence(string sentence)
    {
        dialogueText.Text = "";
        foreach (char c in sentence)
        {
            dialogueText.Text += c;
            yield return typeSpeed;
        }
    }

    void EndDialogue()
    {
        currentDialogueTrigger = null;
        foreach (var trigger in dialogueTriggers)
            if (trigger.triggerId == currentTriggerId) currentDialogueTrigger = trigger;
        if (currentDialogueTrigger is not null) currentDialogueTrigger.ShowInteractiveButtons();
        else CloseDialogueBox();
    }

    public void CloseDialogueBox()
    {
        dialogueBoxAnimator.SetBool("IsOpen", false);
        currentDialogueTrigger?.HideInteractiveButtons();
    }
}
