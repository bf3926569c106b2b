using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// For demos and tests that start at the menu: once the menu has opened, takes the new-game
/// button as a player would, so the run walks on into the first level. A person who takes the
/// keys first drives the menu instead.
/// </summary>
public sealed class MenuAutoPlayer : Component
{
    public Button newGameButton = null!;
    public float waitSeconds = 2;
    static readonly Key[] MenuKeys = [Key.Up, Key.Down, Key.W, Key.S, Key.Left, Key.Right, Key.Enter, Key.Space, Key.Tab, Key.Escape];
    double startedAt = -1;
    bool clicked;

    protected override void OnFrame()
    {
        if (startedAt < 0) startedAt = Time.UnscaledTimeAsDouble;
        if (clicked) return;
        foreach (var key in MenuKeys)
            if (Input.GetKey(key) || Input.GetKeyDown(key))
            {
                clicked = true;
                Log.Info("autoplay: the keys were taken; the menu is left to the player");
                return;
            }
        if (Time.UnscaledTimeAsDouble - startedAt < waitSeconds) return;
        clicked = true;
        Log.Info("autoplay: new game");
        newGameButton.Click();
    }
}
