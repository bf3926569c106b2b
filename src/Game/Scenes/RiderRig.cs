using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The rider in its rig, in either view: the bike with its controller, its weapon volume (whose
/// offset is the weapon point), the hit line at the weapon point, its trigger volume "Activator"
/// and its body volume "HealthCollider". The view's <see cref="RigLayout"/> gives the sizes,
/// offsets and art; hit line and volumes ride with the bike.
/// </summary>
public sealed class RiderRig
{
    public static RiderRig Build<TController>(Runtime rt, LevelFile level, GameArt art, RigLayout layout) where TController : CarController, new() =>
        new(rt, level, art["road", "hitline"], layout, rider => rider.AddComponent<TController>());

    RiderRig(Runtime rt, LevelFile level, Sprite lineArt, RigLayout layout, Func<SceneObject, CarController> controller)
    {
        Rig = rt.Create("RiderRig");
        Rig.Position = layout.Start;
        Rider = rt.Create("Rider", Rig);
        Rider.Tag = "Player";
        Rider.Transform.LocalPosition = layout.RiderAt;
        var sr = Rider.AddComponent<SpriteRenderer>();
        sr.Sprite = layout.Look;
        sr.SortingOrder = 20;
        Rider.AddComponent<Animator>().Definition = layout.Ride;
        Weapon = TriggerVolume.Add(Rider, new Vector2(0.3f, 0.3f));
        Weapon.Offset = layout.WeaponOffset;

        var line = rt.Create("HitLine", Rider);
        line.Tag = "HitLine";
        line.Transform.LocalPosition = new Vector3(layout.WeaponOffset, 0);
        HitLine = TriggerVolume.Add(line, layout.HitLineSize);
        // The line judges in the rider's lane only: it glows bright there and fainter across the
        // rest of the road, so every lane shows where to strike. Both draw over the bursts.
        LineBar(rt, line, lineArt, layout.LineTurned, layout.Glow, order: 33, alpha: 1);
        var across = rt.Create("HitLineAcross", Rig);
        across.Transform.LocalPosition = new Vector3(layout.AcrossAt, 0);
        LineBar(rt, across, lineArt, layout.LineTurned, layout.Across, order: 32, alpha: layout.AcrossAlpha);

        Activator = Volume(rt, "Activator", layout.ActivatorOffset, layout.ActivatorSize);
        Volume(rt, "HealthCollider", layout.ActivatorOffset, layout.BodySize);

        Car = controller(Rider);
        Car.speed = layout.Speed;
        // The level's keys are the defaults; the player's bindings in the settings go over them.
        Rider.AddComponent<RiderKeyBinder>().Attach(Car, RiderBindings.LevelKeys(level.Keys));
        // In a boss level the rider's health does not fall: damage lets the boss's front creep closer instead.
        Car.dontReduceHealth = level.Boss is not null;
    }

    public SceneObject Rig { get; }
    public SceneObject Rider { get; }
    public CarController Car { get; }
    public BoxCollider Weapon { get; }
    public BoxCollider HitLine { get; }
    public BoxCollider Activator { get; }

    /// <summary>A trigger volume of the bike, named and tagged alike ("Activator", "HealthCollider").</summary>
    BoxCollider Volume(Runtime rt, string tag, Vector2 at, Vector2 size)
    {
        var o = rt.Create(tag, Rider);
        o.Tag = tag;
        o.Transform.LocalPosition = new Vector3(at, 0);
        return TriggerVolume.Add(o, size);
    }

    /// <summary>The hit line's art, a vertical bar, as long and as thick as asked; turned a quarter where the road runs up the screen.</summary>
    static void LineBar(Runtime rt, SceneObject parent, Sprite art, bool turned, RigLayout.Bar bar, int order, float alpha)
    {
        var o = rt.Create("Glow", parent);
        if (turned) o.Transform.LocalRotation = 90;
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = art;
        sr.SortingOrder = order;
        sr.Color = new Color(1, 1, 1, alpha);
        o.Transform.LocalScale = new Vector3(bar.Thickness, bar.Length / art.WorldSize.Y, 1);
    }
}
