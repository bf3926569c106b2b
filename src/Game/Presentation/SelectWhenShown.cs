using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Gives its button the keyboard selection whenever it is on screen, uncovered, and nothing
/// else holds it, so that Enter or Space takes a screen's main choice (continue, yes, resume).
/// </summary>
public sealed class SelectWhenShown : Component
{
    Button button = null!;
    UIRect rect = null!;

    protected override void OnFirstFrame()
    {
        button = Owner.GetComponent<Button>()!;
        rect = Owner.GetComponent<UIRect>()!;
    }

    protected override void OnFrame()
    {
        var ui = Runtime.UI;
        if (!button.Interactable || ui.Selected is not null || ui.Focused is not null || rect.Canvas is not { } canvas) return;
        // A screen drawn over this one (the loading screen over the story) keeps its own choice.
        if (ui.ControlAt(canvas.CanvasToScreen(rect.CanvasRect.Center)) == button) button.Select();
    }
}
