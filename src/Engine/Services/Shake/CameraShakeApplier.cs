namespace BeatRider.Engine;

/// <summary>
/// Puts the camera shake on its object: after each frame's steps the local pose becomes the
/// rest pose plus the shaker's offset (x, y, z position and the z rotation; a 2D transform has
/// no other turn). The object's local pose belongs to the shake, so place it under whatever
/// moves the camera (a follow rig) rather than on the mover itself.
/// </summary>
public sealed class CameraShakeApplier : Component
{
    /// <summary>Whose offsets to apply; the game's shared shaker unless set.</summary>
    public CameraShaker Shaker { get; set; } = CameraShaker.Instance;

    /// <summary>Local position without shake; taken from the object before its first frame.</summary>
    public System.Numerics.Vector3 RestPosition { get; set; }

    /// <summary>Local z rotation in degrees without shake.</summary>
    public float RestRotation { get; set; }

    protected internal override void OnFirstFrame()
    {
        RestPosition = Transform.LocalPosition;
        RestRotation = Transform.LocalRotation;
    }

    protected internal override void OnAfterFrame()
    {
        // Scaled time: a paused game holds its shake.
        Shaker.UpdateForFrame(Time.FrameCount, Time.DeltaTime);
        Transform.LocalPosition = RestPosition + Shaker.PositionOffset;
        Transform.LocalRotation = RestRotation + Shaker.RotationOffset.Z;
    }

    /// <summary>Also runs on removal, since an object leaves the scene inactive.</summary>
    internal override void OnBecameInactive()
    {
        if (!FirstFrameDone) return; // the rest pose is not known yet
        Transform.LocalPosition = RestPosition;
        Transform.LocalRotation = RestRotation;
    }
}
