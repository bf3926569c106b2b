namespace BeatRider.Engine;

/// <summary>
/// Runs its actions when a key or a pad button goes down, for scene controls that also have a
/// key (Escape for pause), and takes the press so that a second shortcut for it does not act on
/// it too. Outside an open modal panel it does nothing.
/// </summary>
public sealed class KeyShortcut : Component
{
    [SceneSet] InputBinding key;
    [SceneSet] SceneEvent action = new();

    public InputBinding Key { get => key; set => key = value; }
    public SceneEvent Action => action;

    protected internal override void OnFrame()
    {
        if (!Input.GetDown(key) || Runtime.UI.IsBlocked(Owner)) return;
        Input.Consume(key);
        action.Invoke();
    }
}
