using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// One of a hold note's two indicator shapes: from the moment its volume meets the hit line it
/// shrinks (start side) or grows (end side) at 0.5 scale units a second; its size is the clock
/// by which the press and the release are judged.
/// </summary>
public sealed class HoldIndicator : ColliderListener
{
    public SceneObject colliderToChange = null!;
    public bool startObject;
    readonly Vector3 reduceScale = new(-0.01f, -0.01f, 0);
    readonly Vector3 expandScale = new(0.01f, 0.01f, 0);
    Vector3 scaleChange;
    readonly float minShrinkSize = 0.3f;
    readonly float maxExpandSize = 1.7f;

    public override void OnVolumeEnter(BoxCollider other)
    {
        if (other.Tag == "HitLine") InvokeRepeating(nameof(ChangeSize), 0.02f, 0.02f);
    }

    void ChangeSize()
    {
        var t = colliderToChange.Transform;
        if (startObject)
        {
            scaleChange = reduceScale;
            if (t.LocalScale.X > minShrinkSize) t.LocalScale += scaleChange;
            else CancelInvoke(nameof(ChangeSize));
        }
        else
        {
            scaleChange = expandScale;
            if (t.LocalScale.X < maxExpandSize) t.LocalScale += scaleChange;
            else CancelInvoke(nameof(ChangeSize));
        }
    }
}
