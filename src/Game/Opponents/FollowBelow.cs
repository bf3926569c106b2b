using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>Keeps a picture hanging just under its target (the boss's body under its front).</summary>
public sealed class FollowBelow : Component
{
    public Transform target = null!;
    public float gap = 1.7f;

    protected override void OnAfterFrame()
    {
        var p = target.Position;
        Transform.Position = new Vector3(p.X, p.Y - gap, p.Z);
    }
}
