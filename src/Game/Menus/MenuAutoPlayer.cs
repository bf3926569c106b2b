using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// For demos and tests that start at the menu: once the menu has opened, takes the new-game
/// button as a player would, so the run walks on into the first level.
/// </summary>
public sealed class MenuAutoPlayer : Component
{
    public Button newGameButton = null!;
    public float waitSeconds = 1;
    double startedAt = -1;
    bool clicked;

    protected override void OnFrame()
    {
        if (startedAt < 0) startedAt = Time.UnscaledTimeAsDouble;
        if (clicked || Time.UnscaledTimeAsDouble - startedAt < waitSeconds) return;
        clicked = true;
        Log.Info("autoplay: new game");
        newGameButton.Click();
    }
}
