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
        // The pad's own log line, word for word: a ride's log shows each launch by it (the tests count them).
        Log.Info("yo");
        if (bikeRb is null) return;
        var up = Transform.Up;
        // A force for one physics step, scaled by that step so the launch is the same at any step length.
        bikeRb.AddForce(new Vector2(up.X, up.Y) * jumpForce * Runtime.Physics.CurrentStep * 100f, ForceMode.Force);
    }
}
