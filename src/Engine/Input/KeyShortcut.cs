namespace BeatRider.Engine;

/// <summary>
/// Runs its actions when a key or a pad button goes down, for scene controls that also have a
/// key (Escape for pause), and takes the press so that a second shortcut for it does not act on
/// it too; <see cref="PadButton"/> does the same from a gamepad (Start for pause, B for back).
/// Outside an open modal panel it does nothing.
/// </summary>
public sealed class KeyShortcut : Component
{
    [SceneSet] InputBinding key;
    [SceneSet] InputBinding padButton;
    [SceneSet] SceneEvent action = new();

    public InputBinding Key { get => key; set => key = value; }
    public InputBinding PadButton { get => padButton; set => padButton = value; }
    public SceneEvent Action => action;

    protected internal override void OnFrame()
    {
        if (Runtime.UI.IsBlocked(Owner)) return;
        if (Input.GetDown(key)) Input.Consume(key);
        else if (Input.GetDown(padButton)) Input.Consume(padButton);
        else return;
        action.Invoke();
    }
}
