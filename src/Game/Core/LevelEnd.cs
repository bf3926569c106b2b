using System.Collections;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>The level's end trigger: the rider reaching it shows the results and, a second later, submits the score.</summary>
public sealed class LevelEnd : Component
{
    public CameraController cameraController = null!;
    readonly WaitForSeconds WaitForUILoadSec = new(1);

    protected override void OnTriggerEntered(BoxCollider other)
    {
        if (other.Tag != "Activator") return;
        var gm = GameManager.instance;
        gm.DisplayEndLevelUI();
        gm.ToggleControlUI(false);
        cameraController.ToggleCameraFollow(false); // the camera stays where it is while the rider rides on
        StartRoutine(nameof(WaitForUILoads));
    }

    IEnumerator WaitForUILoads()
    {
        yield return WaitForUILoadSec;
        GameManager.instance.SubmitScoreToOnlineLeaderboard();
    }
}
