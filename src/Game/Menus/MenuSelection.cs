using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Keeps the keyboard selection on a panel's buttons while the panel rests on screen: with a
/// <see cref="MenuButtonController"/>, the button at the controller's position is the selected
/// one and each button's animator hears "Selected"; without one, the first button takes the
/// selection when nothing holds it. Tab and the arrows' own navigation move the position along;
/// a control outside the panel (the news button) keeps the selection until Up or Down moves it.
/// Runs after the per-frame steps, so it sees where this frame's input left things.
/// </summary>
public sealed class MenuSelection : Component
{
    /// <summary>The panels' animator and the state in which this panel rests on screen.</summary>
    public Animator panelAnimator = null!;
    public string shownState = "";
    public MenuButtonController? controller;
    public List<Button> buttons = new();

    /// <summary>Where buttons made at start-up live (the level strip); they go before the others once the panel first shows.</summary>
    public SceneObject? buttonsFrom;
    readonly List<MenuButton> menuButtons = new();
    int shownIndex = -1;

    protected override void OnFirstFrame()
    {
        foreach (var b in buttons)
            if (b.GetComponent<MenuButton>() is { } m) menuButtons.Add(m);
    }

    protected override void OnAfterFrame()
    {
        if (!panelAnimator.IsInState(shownState)) return;
        if (buttonsFrom is not null)
        {
            buttons.InsertRange(0, buttonsFrom.GetComponentsInChildren<Button>());
            buttonsFrom = null;
        }
        if (buttons.Count == 0) return;
        var ui = Runtime.UI;
        var held = ui.Selected;
        int selected = held is Button heldButton ? buttons.IndexOf(heldButton) : -1;
        if (selected >= 0 && !Uncovered(buttons[selected]))
        {
            // Something drawn over the panel (the news) takes the keys.
            ui.ClearSelection();
            return;
        }
        bool movedByKeys = controller is not null && shownIndex >= 0 && controller.index != shownIndex;
        if (held is not null && selected < 0 && !movedByKeys) return; // another control has it (the news button)
        if (controller is not null && !movedByKeys && selected >= 0) controller.index = selected; // Tab or the arrows' own navigation
        int wanted = Math.Clamp(controller?.index ?? Math.Max(selected, 0), 0, buttons.Count - 1);
        if (selected != wanted && Uncovered(buttons[wanted])) buttons[wanted].Select();
        if (ui.Selected == buttons[wanted]) ShowSelected(wanted);
    }

    void ShowSelected(int index)
    {
        if (index == shownIndex) return;
        shownIndex = index;
        foreach (var m in menuButtons) m.Animator.SetBool("Selected", m.ThisIndex == index);
    }

    bool Uncovered(Button button)
    {
        if (!button.IsActiveAndEnabled || !button.Interactable || button.GetComponent<UIRect>() is not { Canvas: { } canvas } rect) return false;
        return Runtime.UI.ControlAt(canvas.CanvasToScreen(rect.CanvasRect.Center)) == button;
    }
}
