using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>How the parts of a level meet: boxes that report entering and leaving and block nothing.</summary>
static class TriggerVolume
{
    public static BoxCollider Add(SceneObject o, Vector2 size)
    {
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        return box;
    }
}
