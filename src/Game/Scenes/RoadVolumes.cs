using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The trigger volumes the chart lays on the road (notes, hold pieces and their checks, and what
/// stands among the notes seen from above). They are there for the rider's volumes and never
/// meet one another, so a dense chart costs physics only what the rider touches.
/// </summary>
public static class RoadVolumes
{
    public const int Layer = 1;

    /// <summary>From now on, in this runtime, road volumes pass through one another unseen.</summary>
    public static void KeepApart(Runtime rt) => rt.Physics.IgnoreLayers(Layer, Layer);

    public static BoxCollider Add(SceneObject o, Vector2 size)
    {
        var box = TriggerVolume.Add(o, size);
        box.Layer = Layer;
        return box;
    }
}
