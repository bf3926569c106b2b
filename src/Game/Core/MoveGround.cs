using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>Drifts scenery along its own right-hand axis, relative to its parent.</summary>
public sealed class MoveGround : Component
{
    public float speed;

    protected override void OnAfterFrame() => Transform.LocalPosition += Transform.Right * speed * Time.DeltaTime;
}
