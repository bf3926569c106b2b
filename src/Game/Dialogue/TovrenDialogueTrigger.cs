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
    public bool haveBalloonIndicator;
    Animator? balloonAnimator;
    bool canBeActivated;
    public string triggerId = "";
    public bool haveInteractiveOption;
    public SceneEvent yesButtonAction = new();

    protected override void OnFirstFrame()
    {
        if (haveBalloonIndicator) balloonAnimator = Owner.GetComponent<Animator>();
    }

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

    void ToggleActivateBalloon(bool toggle)
    {
        balloonAnimator?.SetBool("IsActivated", toggle);
        canBeActivated = toggle;
    }
}
