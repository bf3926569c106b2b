using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>The note copy the beat spawners make: the template at the spawner's position, in the template's rotation, under the parent.</summary>
static class BeatCopy
{
    public static void Place(Component spawner, SceneObject? node, SceneObject? parent)
    {
        if (node is null) return;
        spawner.Instantiate(node, spawner.Transform.Position, node.Transform.Rotation, parent);
    }
}
