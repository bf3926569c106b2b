using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// A dialogue area of a scene. While anything is inside it, its balloon shows, the dialogue
/// box object is active and the action button opens the area's dialogue (again from the first
/// sentence at each press). At the end of the dialogue it shows its interactive buttons in
/// place of the next button.
/// </summary>
public sealed class DialogueTrigger : Component
{
    public Dialogue dialogue = new();
    public SceneObject nextButton = null!;
    public SceneObject interactiveButtonGroup = null!;
    public Button actionButton = null!;
    public SceneObject dialogueBox = null!;
    public string triggerId = "";
    Animator? balloonAnimator;
    bool canBeActivated;
    int inside;

    /// <summary>Whether something is inside the area.</summary>
    public bool CanBeActivated => canBeActivated;

    protected override void OnFirstFrame()
    {
        balloonAnimator = Owner.GetComponent<Animator>();
        actionButton.OnClick.AddListener(TriggerDialogue);
    }

    // Counted, so the area stays active while anything is still inside: the rider brings several
    // volumes, and one of them leaving must not hide the box from the others.
    protected override void OnTriggerEntered(BoxCollider other)
    {
        if (++inside == 1) ToggleActivateBalloon(true);
    }

    protected override void OnTriggerLeft(BoxCollider other)
    {
        if (inside == 0) return;
        if (--inside == 0) ToggleActivateBalloon(false);
    }

    public void TriggerDialogue()
    {
        if (!canBeActivated) return;
        FindFirst<DialogueManager>()?.StartDialogue(dialogue, triggerId);
    }

    public void ShowInteractiveButtons()
    {
        nextButton.SetActive(false);
        interactiveButtonGroup.SetActive(true);
    }

    public void HideInteractiveButtons()
    {
        interactiveButtonGroup.SetActive(false);
        nextButton.SetActive(true);
    }

    void ToggleActivateBalloon(bool toggle)
    {
        balloonAnimator?.SetBool("IsActivated", toggle);
        canBeActivated = toggle;
        dialogueBox.SetActive(toggle);
    }
}
