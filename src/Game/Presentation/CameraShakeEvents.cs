using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Takes the camera's shake animation events to the level's camera-shake operations: the small
/// shake (a missed note, a penalty) starts the mini shake, the normal one (an obstacle) the main shake.
/// </summary>
public sealed class CameraShakeEvents : Component
{
    public void ShakeCamera() => GameManager.instance.ShakeCamera();

    public void ShakeCamera_mini() => GameManager.instance.ShakeCamera_mini();
}
