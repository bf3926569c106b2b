using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>A jump pad: the rider crossing it is launched along the pad's own up axis.</summary>
public sealed class JumpCollider : Component
{
    public RigidBody? bikeRb;
    public float jumpForce;

    protected override void OnTriggerEntered(BoxCollider other)
    {
        if (other.Tag != "Activator") return;
        // The pad's own debug line, kept as the game has always written it (tests look for it).
        Log.Info("yo");
        if (bikeRb is null) return;
        var up = Transform.Up;
        // A force for one physics step, scaled by that step so the launch is the same at any step length.
        bikeRb.AddForce(new Vector2(up.X, up.Y) * jumpForce * Runtime.Physics.CurrentStep * 100f, ForceMode.Force);
    }
}
