using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// One of a hold note's two indicator shapes: from the moment its volume meets the hit line it
/// shrinks (start side) or grows (end side) by 0.01 every 0.02 s of the level's clock (song time,
/// so a practice run at a slower rate judges a hold as at full speed), 0.5 scale units
/// a second (times <see cref="rate"/>); its size is the clock by which the press and the release
/// are judged.
/// </summary>
public sealed class HoldIndicator : ColliderListener
{
    public SceneObject colliderToChange = null!;
    public bool startObject;
    /// <summary>
    /// How many steps the shape takes per 0.02 s: 1 for most holds; a hold too short for the
    /// growing ring to cross its bands at the usual pace has it grow faster.
    /// </summary>
    public float rate = 1;
    readonly Vector3 reduceScale = new(-0.01f, -0.01f, 0);
    readonly Vector3 expandScale = new(0.01f, 0.01f, 0);
    Vector3 scaleChange;
    readonly float minShrinkSize = 0.3f;
    readonly float maxExpandSize = 1.7f;
    const float StepSeconds = 0.02f;
    double startTime = double.NaN;
    Vector3 startScale;

    /// <summary>The size the shape has (or had) at a moment of the level's clock: the judgement reads the size at the press or release.</summary>
    public float ScaleAt(double time) => SizeAt(time).X;

    public override void OnVolumeEnter(BoxCollider other)
    {
        if (other.Tag != "HitLine" || !double.IsNaN(startTime)) return;
        startScale = colliderToChange.Transform.LocalScale;
        startTime = MetAt(other);
        InvokeRepeating(nameof(ChangeSize), StepSeconds, StepSeconds);
    }

    /// <summary>
    /// When the volumes met: overlaps are found a frame after the rig has moved, up to a frame
    /// late; the depth of the overlap tells how much, so the clock starts the same at any frame rate.
    /// </summary>
    double MetAt(BoxCollider line)
    {
        double now = Runtime.MusicClock.Time;
        float speed = CarController.instance.speed;
        if (speed <= 0) return now;
        float reach = (line.Size.X + colliderCheck.Size.X) / 2;
        float apart = MathF.Abs(line.Transform.Position.X + line.Offset.X - (colliderCheck.Transform.Position.X + colliderCheck.Offset.X));
        float depth = Math.Clamp(reach - apart, 0, reach);
        return now - Runtime.MusicClock.DeltaTime - depth / speed;
    }

    Vector3 SizeAt(double time)
    {
        if (double.IsNaN(startTime) || time < startTime) return double.IsNaN(startTime) ? colliderToChange.Transform.LocalScale : startScale;
        int steps = (int)Math.Floor((time - startTime) / StepSeconds + 1e-6);
        scaleChange = startObject ? reduceScale : expandScale;
        var size = startScale + scaleChange * (steps * rate);
        return startObject
            ? (size.X > minShrinkSize ? size : size with { X = minShrinkSize, Y = startScale.Y - (startScale.X - minShrinkSize) })
            : (size.X < maxExpandSize ? size : size with { X = maxExpandSize, Y = startScale.Y + (maxExpandSize - startScale.X) });
    }

    void ChangeSize()
    {
        var t = colliderToChange.Transform;
        var size = SizeAt(Runtime.MusicClock.Time);
        t.LocalScale = size;
        bool done = startObject ? size.X <= minShrinkSize : size.X >= maxExpandSize;
        if (done) CancelInvoke(nameof(ChangeSize));
    }
}
