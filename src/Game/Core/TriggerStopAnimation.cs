using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>Keeps a decoration animated only while the rider is near it, and stops it for good once the rider is well past.</summary>
public sealed class TriggerStopAnimation : Component
{
    Vector3 playerPosition;
    Animator currentAnimator = null!;
    bool stopChecking;
    public bool verticalMovement;

    protected override void OnFirstFrame() => currentAnimator = Owner.GetComponent<Animator>()!;

    protected override void OnFrame()
    {
        if (stopChecking) return;
        var rider = Runtime.FindWithTag("Activator") ?? throw new InvalidOperationException("no object tagged Activator in the scene");
        playerPosition = rider.Transform.Position;
        var here = Transform.Position;
        float d = verticalMovement ? playerPosition.Y - here.Y : playerPosition.X - here.X;
        if (d > 5)
        {
            currentAnimator.Enabled = false;
            stopChecking = true;
        }
        else if (d > -5)
        {
            currentAnimator.Enabled = true;
        }
    }
}
