namespace BeatRider.Engine;

/// <summary>
/// Marks a UI subtree as a modal panel (a pause menu, a dialog): while it is active, only the
/// controls inside it take the pointer and the keys, and <see cref="UserInterface.HasModal"/>
/// tells the game to leave the keys alone.
/// </summary>
public sealed class ModalPanel : Component
{
    internal override void OnBecameActive() => Runtime.UI.OpenModal(this);

    internal override void OnBecameInactive() => Owner.Runtime?.UI.CloseModal(this);
}
