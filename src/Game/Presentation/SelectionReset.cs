using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Lets go of the keyboard selection when an animation event says so (the end of a page swipe),
/// so that the page now on screen gives its own main button the selection.
/// </summary>
public sealed class SelectionReset : Component
{
    public void ClearSelection() => Runtime.UI.ClearSelection();
}
