using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// A gamepad pulled out during play opens the pause menu, so the ride waits for the player to
/// plug it back in (or take the keys) instead of running on without them.
/// </summary>
public sealed class PadUnplugPause : Component
{
    public GameManager gm = null!;

    protected override void OnFrame()
    {
        if (Input.Pads.Disconnected.Count == 0) return;
        if (!gm.startPlaying || gm.pauseMenu.ActiveSelf || RunReport.HasEnded(Runtime)) return;
        Log.Info("a gamepad was disconnected: the ride is paused");
        gm.TogglePauseMenu();
    }
}
