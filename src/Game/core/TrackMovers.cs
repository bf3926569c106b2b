using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>Scrolls the note track down at the level's tempo: one world unit per beat.</summary>
public sealed class BeatScroller : Component
{
    public float beatTempo;
    public bool hasStarted;

    protected override void OnFirstFrame() => beatTempo /= 60f;

    protected override void OnFrame()
    {
        if (hasStarted) Transform.Position -= new Vector3(0, beatTempo * Time.DeltaTime, 0);
    }
}

/// <summary>Drifts scenery along its own right-hand axis, relative to its parent.</summary>
public sealed class MoveGround : Component
{
    public float speed;

    protected override void OnAfterFrame() => Transform.LocalPosition += Transform.Right * speed * Time.DeltaTime;
}

/// <summary>Drifts scenery along its own up axis in world space.</summary>
public sealed class MoveVertical : Component
{
    public float speed;

    protected override void OnAfterFrame() => Transform.Position += Transform.Up * speed * Time.DeltaTime;
}

/// <summary>Follows its target along the chosen axes with critically damped smoothing.</summary>
public sealed class CameraController : Component
{
    public SceneObject target = null!;
    public Vector3 offset;
    public bool cameraFollow = true;
    public bool followXAxis;
    public bool followYAxis;
    public float smoothSpeed = 0.125f;
    Vector3 velocity;

    public void ToggleCameraFollow(bool toggle) => cameraFollow = toggle;

    protected override void OnAfterFrame()
    {
        if (!cameraFollow) return;
        var t = target.Transform.Position;
        if (followXAxis)
        {
            var here = Transform.Position;
            Transform.Position = Smoothing.SmoothDamp(here, new Vector3(t.X + offset.X, here.Y, here.Z), ref velocity, smoothSpeed, Time.DeltaTime);
        }
        if (followYAxis)
        {
            var here = Transform.Position;
            Transform.Position = Smoothing.SmoothDamp(here, new Vector3(here.X, t.Y + offset.Y, here.Z), ref velocity, smoothSpeed, Time.DeltaTime);
        }
    }
}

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
