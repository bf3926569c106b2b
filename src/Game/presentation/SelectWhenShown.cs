using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Gives its button the keyboard selection whenever it is on screen and nothing else holds it,
/// so that Enter or Space takes a screen's main choice (continue, yes, resume).
/// </summary>
public sealed class SelectWhenShown : Component
{
    Button button = null!;

    protected override void OnFirstFrame() => button = Owner.GetComponent<Button>()!;

    protected override void OnFrame()
    {
        var ui = Runtime.UI;
        if (button.Interactable && ui.Selected is null && ui.Focused is null) button.Select();
    }
}
