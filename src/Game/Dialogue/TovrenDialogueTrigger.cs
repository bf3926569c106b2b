using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// A dialogue area of a level: holds the dialogue, its id and, when the dialogue ends, the
/// interactive buttons whose yes button runs the configured action.
/// </summary>
public sealed class TovrenDialogueTrigger : Component
{
    public TovrenDialogue dialogue = new();
    public SceneObject? nextButton;
    public SceneObject? interactiveButtonGroup;
    bool canBeActivated;
    public string triggerId = "";
    public bool haveInteractiveOption;
    public SceneEvent yesButtonAction = new();

    protected override void OnTriggerEntered(BoxCollider other) => ToggleActivateBalloon(true);

    protected override void OnTriggerLeft(BoxCollider other)
    {
        ToggleActivateBalloon(false);
        TovrenDialogueManager.instance.CloseDialogueBox();
    }

    public void TriggerDialogue()
    {
        if (!canBeActivated) return;
        TovrenDialogueManager.instance.StartDialogue(dialogue, triggerId);
        canBeActivated = false;
    }

    public void ShowInteractiveButtons()
    {
        nextButton?.SetActive(false);
        interactiveButtonGroup?.SetActive(true);
    }

    public void HideInteractiveButtons()
    {
        interactiveButtonGroup?.SetActive(false);
        nextButton?.SetActive(true);
    }

    public void TriggerYesButtonAction() => yesButtonAction.Invoke();

    /// <summary>Whether the area's dialogue can be opened: while something is inside it.</summary>
    void ToggleActivateBalloon(bool toggle) => canBeActivated = toggle;
}
