using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The rider in its rig: the bike with its controller, its weapon volume (whose offset is the
/// weapon point), the hit line in front of it, its trigger volume "Activator" and its body
/// volume "HealthCollider". Hit line and volumes ride in the rider's lane.
/// </summary>
public sealed class RiderRig
{
    public RiderRig(Runtime rt, LevelFile level, LevelGeometry geo, GameArt art, GameAnimations animations)
    {
        Rig = rt.Create("RiderRig");
        Rig.Position = new Vector3(geo.RiderStartX, 0, 0);
        (Rider, Weapon) = RigParts.Rider(rt, Rig, art["rider", "ride1"], animations.Rider(), LevelGeometry.WeaponOffset);
        Rider.Transform.LocalPosition = new Vector3(0, LevelGeometry.LaneY(0), 0);
        (var line, HitLine) = RigParts.HitLine(rt, Rider, LevelGeometry.WeaponOffset, LevelGeometry.HitLineSize);
        // The line judges in the rider's lane only: it glows bright there and fainter across the
        // rest of the road, so every lane shows where to strike. Both draw over the bursts.
        var glowObject = rt.Create("Glow", line);
        var glow = glowObject.AddComponent<SpriteRenderer>();
        glow.Sprite = art["road", "hitline"];
        glow.SortingOrder = 33;
        glowObject.Transform.LocalScale = new Vector3(1.3f, 1.25f / glow.Sprite.WorldSize.Y, 1);
        var across = rt.Create("HitLineAcross", Rig);
        across.Transform.LocalPosition = new Vector3(LevelGeometry.WeaponOffset.X, (LevelGeometry.NoteY(0) + LevelGeometry.NoteY(ChartNote.LaneCount - 1)) / 2, 0);
        var faint = across.AddComponent<SpriteRenderer>();
        faint.Sprite = glow.Sprite;
        faint.SortingOrder = 32;
        faint.Color = new Color(1, 1, 1, 0.5f);

        Activator = RigParts.Volume(rt, Rider, "Activator", LevelGeometry.ActivatorOffset, LevelGeometry.ActivatorSize);
        RigParts.Volume(rt, Rider, "HealthCollider", LevelGeometry.ActivatorOffset, new Vector2(1.6f, 0.6f));

        Car = Rider.AddComponent<CarController>();
        Car.speed = geo.RiderSpeed;
        // The level's keys are the defaults; the player's bindings in the settings go over them.
        Rider.AddComponent<RiderKeyBinder>().Attach(Car, RiderBindings.LevelKeys(level.Keys));
    }

    public SceneObject Rig { get; }
    public SceneObject Rider { get; }
    public CarController Car { get; }
    public BoxCollider Weapon { get; }
    public BoxCollider HitLine { get; }
    public BoxCollider Activator { get; }
}
