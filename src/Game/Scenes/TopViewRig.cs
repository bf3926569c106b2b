using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The rider seen from above, in its rig: the bike in the middle column with its weapon point
/// and hit line ahead (up), its trigger volume "Activator" and body volume "HealthCollider".
/// </summary>
public sealed class TopViewRig
{
    public TopViewRig(Runtime rt, LevelFile level, TopViewGeometry geo, GameArt art, GameAnimations animations)
    {
        Rig = rt.Create("RiderRig");
        (Rider, Weapon) = RigParts.Rider(rt, Rig, art["opponents", "bike_top_ride1"], animations.Rider("opponents", "bike_top_"), TopViewGeometry.WeaponOffset);
        (var line, HitLine) = RigParts.HitLine(rt, Rider, TopViewGeometry.WeaponOffset, TopViewGeometry.HitLineSize);
        // Bright in the rider's column, faint across the road: it shows where to strike in every column.
        var glow = Bar(rt, line, art["road", "hitline"], width: 1.2f, order: 33, alpha: 1);
        var across = rt.Create("HitLineAcross", Rig);
        across.Transform.LocalPosition = new Vector3(0, TopViewGeometry.WeaponOffset.Y, 0);
        Bar(rt, across, glow.Sprite!, width: TopViewGeometry.RoadWidth, order: 32, alpha: 0.45f);

        Activator = RigParts.Volume(rt, Rider, "Activator", Vector2.Zero, TopViewGeometry.ActivatorSize);
        RigParts.Volume(rt, Rider, "HealthCollider", Vector2.Zero, new Vector2(0.6f, 1.6f));

        Car = Rider.AddComponent<CarController_TopView>();
        Car.speed = geo.RiderSpeed;
        // The player's keys from the settings, over the level's own.
        Rider.AddComponent<RiderKeyBinder>().Attach(Car, RiderBindings.LevelKeys(level.Keys));
        // In a boss level the rider's health does not fall: damage lets the boss's front creep closer instead.
        Car.dontReduceHealth = level.Boss is not null;
    }

    public SceneObject Rig { get; }
    public SceneObject Rider { get; }
    public CarController_TopView Car { get; }
    public BoxCollider Weapon { get; }
    public BoxCollider HitLine { get; }
    public BoxCollider Activator { get; }

    // The hit line's art is a vertical bar: turned a quarter, it lies across the road.
    static SpriteRenderer Bar(Runtime rt, SceneObject parent, Sprite sprite, float width, int order, float alpha)
    {
        var o = rt.Create("Glow", parent);
        o.Transform.LocalRotation = 90;
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingOrder = order;
        sr.Color = new Color(1, 1, 1, alpha);
        o.Transform.LocalScale = new Vector3(1, width / sprite.WorldSize.Y, 1);
        return sr;
    }
}
