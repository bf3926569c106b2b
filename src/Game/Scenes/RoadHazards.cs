using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>The cones and jump pads of a side-view level, standing in their lanes at their beats.</summary>
public static class RoadHazards
{
    /// <summary>Launch strength of a pad: with 0.01 s physics steps, up at 5 units a second, about a second in the air.</summary>
    public const float JumpForce = 500;

    public static void Build(Runtime rt, LevelFile level, LevelGeometry geo, GameArt art, RiderRig rider)
    {
        var obstacles = level.ParseObstacles();
        var pads = level.ParseJumpPads();
        if (obstacles.Count == 0 && pads.Count == 0) return;
        var root = rt.Create("Hazards");
        foreach (var spot in obstacles)
        {
            var cone = Spot(rt, root, $"Cone {spot.Beat}:{spot.Lane}", geo, spot, art["background", "cone"], new Vector2(0.8f, 0.6f));
            cone.AddComponent<ObstaclesController>();
        }
        if (pads.Count == 0) return;
        var body = rider.Rider.AddComponent<RigidBody>();
        body.GravityScale = 0;
        rider.Rider.AddComponent<LaneLanding>();
        foreach (var spot in pads)
        {
            var pad = Spot(rt, root, $"Pad {spot.Beat}:{spot.Lane}", geo, spot, art["background", "ramp"], new Vector2(1.2f, 0.6f));
            var jump = pad.AddComponent<JumpCollider>();
            jump.bikeRb = body;
            jump.jumpForce = JumpForce;
        }
    }

    static SceneObject Spot(Runtime rt, SceneObject root, string name, LevelGeometry geo, RoadSpot spot, Sprite sprite, Vector2 size)
    {
        var o = rt.Create(name, root);
        o.Position = new Vector3(geo.XOfBeat(spot.Beat), LevelGeometry.NoteY(spot.Lane), 0);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingOrder = 8 - spot.Lane; // nearer lanes in front, like the bike
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        return o;
    }
}
