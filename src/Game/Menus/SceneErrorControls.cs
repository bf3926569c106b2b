using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>The way out of the error screen: back to the first scene of the list, or quit; Escape goes back.</summary>
public sealed class SceneErrorControls : Component
{
    /// <summary>Whether there is a scene to go back to (the failed one is not the first).</summary>
    public bool canGoBack;

    protected override void OnFrame()
    {
        if (PadControls.TakeBack(Runtime.Input))
        {
            if (canGoBack) Back();
            else Quit();
        }
    }

    public void Back() => Runtime.Scenes.Load(0);

    public void Quit() => Runtime.App.Quit();
}
