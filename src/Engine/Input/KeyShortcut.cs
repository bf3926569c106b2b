namespace BeatRider.Engine;

/// <summary>
/// Runs its actions when a key goes down, for scene controls that also have a key (Escape for
/// pause), and takes the press so that a second shortcut for the key does not act on it too.
/// Outside an open modal panel it does nothing.
/// </summary>
public sealed class KeyShortcut : Component
{
    [SceneSet] Key key;
    [SceneSet] SceneEvent action = new();

    public Key Key { get => key; set => key = value; }
    public SceneEvent Action => action;

    protected internal override void OnFrame()
    {
        if (!Input.GetKeyDown(key) || Runtime.UI.IsBlocked(Owner)) return;
        Input.Consume(key);
        action.Invoke();
    }
}
