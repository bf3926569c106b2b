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
        Rider = rt.Create("Rider", Rig);
        Rider.Tag = "Player";
        Rider.Transform.LocalPosition = new Vector3(0, LevelGeometry.LaneY(0), 0);
        var sr = Rider.AddComponent<SpriteRenderer>();
        sr.Sprite = art["rider", "ride1"];
        sr.SortingOrder = 20;
        Rider.AddComponent<Animator>().Definition = animations.Rider();
        Weapon = Rider.AddComponent<BoxCollider>();
        Weapon.IsTrigger = true;
        Weapon.Size = new Vector2(0.3f, 0.3f);
        Weapon.Offset = LevelGeometry.WeaponOffset;

        var line = rt.Create("HitLine", Rider);
        line.Tag = "HitLine";
        line.Transform.LocalPosition = new Vector3(LevelGeometry.WeaponOffset, 0);
        HitLine = line.AddComponent<BoxCollider>();
        HitLine.IsTrigger = true;
        HitLine.Size = LevelGeometry.HitLineSize;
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

        Activator = Volume(rt, "Activator", LevelGeometry.ActivatorSize);
        Volume(rt, "HealthCollider", new Vector2(1.6f, 0.6f));

        Car = Rider.AddComponent<CarController>();
        Car.speed = geo.RiderSpeed;
        Car.moveUpKey = BoundKey(level.Keys.Up);
        Car.moveDownKey = BoundKey(level.Keys.Down);
        Car.attackKey = BoundKey(level.Keys.Attack);
    }

    // The loader has checked the names; a level made in code with a bad one gets no key rather than a wrong one.
    static Key BoundKey(string name) => KeyName.TryParse(name, out var key) ? key : Key.None;

    public SceneObject Rig { get; }
    public SceneObject Rider { get; }
    public CarController Car { get; }
    public BoxCollider Weapon { get; }
    public BoxCollider HitLine { get; }
    public BoxCollider Activator { get; }

    BoxCollider Volume(Runtime rt, string tag, Vector2 size)
    {
        var o = rt.Create(tag, Rider);
        o.Tag = tag;
        o.Transform.LocalPosition = new Vector3(LevelGeometry.ActivatorOffset, 0);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        return box;
    }
}
