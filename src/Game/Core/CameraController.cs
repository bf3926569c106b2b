/*
 * Each frame steers its object toward the target's position plus an offset, one followed axis at a
 * time, carrying the smoothing velocity between frames.
 */
using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>Follows its target along the chosen axes with critically damped smoothing.</summary>
public sealed class CameraController : Component
{
    public SceneObject target = null!;
    /// <summary>
    /// Only X and Y are read, each when its axis is followed: target X 10 with offset 3 aims at 13.
    /// </summary>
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
            // Read again because the X step may have just moved the object; an older position
            // would undo that.
            var here = Transform.Position;
            Transform.Position = Smoothing.SmoothDamp(here, new Vector3(here.X, t.Y + offset.Y, here.Z), ref velocity, smoothSpeed, Time.DeltaTime);
        }
    }
}
