using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Every kind of hazard a level file may place, in the order they are built. The level file's
/// check and both views read this table: a new hazard is a row here, a field of spots in
/// <see cref="LevelFile"/>, its art and its component.
/// </summary>
public static class HazardTable
{
    /// <summary>Launch strength of a pad: with 0.01 s physics steps, up at 5 units a second, about a second in the air.</summary>
    public const float JumpForce = 500;

    /// <summary>A cone: running into one costs heavy damage.</summary>
    public static readonly HazardKind Cone = new(
        "obstacles", level => level.Obstacles, "Cone", ("background", "cone"),
        SideSize: new Vector2(0.8f, 0.6f), TopSize: new Vector2(0.7f, 0.7f), NotFromAbove: null,
        Attach: (o, _) => o.AddComponent<ObstaclesController>());

    /// <summary>A jump pad: the rider crossing one is thrown into the air, over what stands behind it.</summary>
    public static readonly HazardKind JumpPad = new(
        "jumpPads", level => level.JumpPads, "Pad", ("background", "ramp"),
        SideSize: new Vector2(1.2f, 0.6f), TopSize: null, NotFromAbove: "jump pads belong to the side view; a bike seen from above has nowhere to jump",
        Attach: (o, rider) =>
        {
            var jump = o.AddComponent<JumpCollider>();
            jump.bikeRb = rider.Body!;
            jump.jumpForce = JumpForce;
        },
        Prepare: rider =>
        {
            rider.Body = rider.Rider.AddComponent<RigidBody>();
            rider.Body.GravityScale = 0;
            rider.Rider.AddComponent<LaneLanding>();
        });

    public static readonly IReadOnlyList<HazardKind> All = [Cone, JumpPad];
}
