using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>Drifts scenery along its own up axis in world space.</summary>
public sealed class MoveVertical : Component
{
    public float speed;

    protected override void OnAfterFrame() => Transform.Position += Transform.Up * speed * Time.DeltaTime;
}
