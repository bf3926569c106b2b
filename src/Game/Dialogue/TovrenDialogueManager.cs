/*
 * Drives a queue of sentences through whichever interface was bound last. LoadUIOnLevelChange has
 * to run before StartDialogue, because it finds the texts, buttons and animator the other methods
 * use. StartDialogue fills the queue and shows the first sentence; each press of the next button
 * then takes another. Once the queue is empty, EndDialogue either hands over to the trigger's
 * interactive buttons or closes the box.
 */
using System.Collections;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The one dialogue manager of the run. It survives scene loads; each level binds it to that
/// level's dialogue interface. Sentences type out in real time, so dialogue runs while the
/// level is still frozen.
/// </summary>
public sealed class TovrenDialogueManager : Component
{
    Queue<string> sentences = new();
    UIText dialogueTextBox = null!;
    UIText dialogueTitle = null!;
    Button nextButton = null!;
    Button yesButton = null!;
    Animator dialogueBoxAnimator = null!;
    public string currentTriggerId = "";
    TovrenDialogueTrigger[] dialogueTriggers = [];
    TovrenDialogueTrigger? currentDialogueTrigger;
    public static TovrenDialogueManager instance = null!;
    public bool oneSentence;
    public bool canClickNext;
    readonly WaitForRealSeconds typeSpeed = new(0.05f);

    public string ShownText => dialogueTextBox.Text;
    public string ShownTitle => dialogueTitle.Text;

    protected override void OnCreated()
    {
        // A second tagged manager removes itself before it touches instance, so the surviving one
        // stays reachable.
        if (Runtime.CountWithTag("DialogueManager") >= 2)
        {
            Remove(Owner);
            return;
        }
        Runtime.KeepAcrossLoads(Owner);
        instance = this;
        Log.Info(Owner.Id.ToString());
    }

    protected override void OnRemoved()
    {
        // A removed duplicate was never the instance, so its removal must not clear the reference
        // to the survivor.
        if (instance == this) instance = null!;
    }

    /// <param name="opening">the level's dialogue, if it has one.</param>
    public void LoadUIOnLevelChange(TovrenDialogueTrigger? opening)
    {
        sentences = new Queue<string>();
        dialogueTriggers = opening is null ? [] : [opening];
        Log.Info("Load UI");
        var ui = Runtime.FindWithTag("DialogueUI") ?? throw new InvalidOperationException("the level has no object tagged DialogueUI");
        dialogueBoxAnimator = ui.GetComponent<Animator>() ?? throw new InvalidOperationException("the dialogue interface has no animation controller");
        var texts = ui.GetComponentsInChildren<UIText>();
        var buttons = ui.GetComponentsInChildren<Button>();
        if (texts.Count < 2 || buttons.Count < 2)
            throw new InvalidOperationException("the dialogue interface needs two texts and two buttons");
        // Roles go by position among the interface's children: sentence text before title, next
        // button before yes button. Reordering them in a level swaps their roles.
        dialogueTextBox = texts[0];
        dialogueTitle = texts[1];
        nextButton = buttons[0];
        yesButton = buttons[1];
        nextButton.OnClick.AddListener(DisplayNextSentence);
        yesButton.OnClick.AddListener(TriggerYesAction);
        yesButton.Owner.Parent?.SetActive(false);
    }

    public void StartDialogue(TovrenDialogue dialogue, string triggerId)
    {
        currentTriggerId = triggerId;
        // Set at the start as well, so that closing the box midway reaches this dialogue's
        // trigger.
        currentDialogueTrigger = MatchingTrigger();
        dialogueBoxAnimator.ResetTrigger("CloseDialogue");
        dialogueBoxAnimator.SetTrigger("OpenDialogue");
        dialogueTitle.Text = dialogue.name;
        sentences.Clear();
        foreach (var sentence in dialogue.sentences) sentences.Enqueue(sentence);
        // A lone sentence ends the dialogue as soon as its typing starts, without a press. With
        // three, the third press after opening finds the queue empty and ends it.
        oneSentence = sentences.Count == 1;
        DisplayNextSentence();
    }

    public void DisplayNextSentence()
    {
        if (sentences.Count > 0)
        {
            var sentence = sentences.Dequeue();
            // Two typing routines would mix their characters in the same text box.
            StopAllRoutines();
            StartRoutine(nameof(TypeSentence), sentence);
            if (!oneSentence) return;
        }
        EndDialogue();
    }

    IEnumerator TypeSentence(string sentence)
    {
        dialogueTextBox.Text = "";
        foreach (var c in sentence)
        {
            dialogueTextBox.Text += c;
            // Also waits after the last character: 20 characters take about one second before
            // canClickNext turns true.
            yield return typeSpeed;
        }
        canClickNext = true;
    }

    void EndDialogue()
    {
        // Looked up again because the trigger may have been removed since the start; null closes
        // the box.
        currentDialogueTrigger = MatchingTrigger();
        if (currentDialogueTrigger is { haveInteractiveOption: true }) currentDialogueTrigger.ShowInteractiveButtons();
        else CloseDialogueBox();
        canClickNext = false;
    }

    public void CloseDialogueBox()
    {
        dialogueBoxAnimator.ResetTrigger("OpenDialogue");
        dialogueBoxAnimator.SetTrigger("CloseDialogue");
        currentDialogueTrigger?.HideInteractiveButtons();
    }

    public void TriggerYesAction() => currentDialogueTrigger?.yesButtonAction.Invoke();

    TovrenDialogueTrigger? MatchingTrigger()
    {
        foreach (var t in dialogueTriggers)
            if (t.triggerId == currentTriggerId && !t.IsRemoved) return t;
        return null;
    }
}
