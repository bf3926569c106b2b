using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>What the rider's rig is made of in either view; the views differ in sizes, offsets and art only.</summary>
static class RigParts
{
    /// <summary>The bike in its rig: tagged "Player", drawn over the road, its weapon volume at the weapon point.</summary>
    public static (SceneObject Rider, BoxCollider Weapon) Rider(Runtime rt, SceneObject rig, Sprite first, AnimatorDefinition ride, Vector2 weaponOffset)
    {
        var rider = rt.Create("Rider", rig);
        rider.Tag = "Player";
        var sr = rider.AddComponent<SpriteRenderer>();
        sr.Sprite = first;
        sr.SortingOrder = 20;
        rider.AddComponent<Animator>().Definition = ride;
        var weapon = rider.AddComponent<BoxCollider>();
        weapon.IsTrigger = true;
        weapon.Size = new Vector2(0.3f, 0.3f);
        weapon.Offset = weaponOffset;
        return (rider, weapon);
    }

    /// <summary>The hit line at the weapon point, riding with the bike.</summary>
    public static (SceneObject Line, BoxCollider Box) HitLine(Runtime rt, SceneObject rider, Vector2 weaponOffset, Vector2 size)
    {
        var line = rt.Create("HitLine", rider);
        line.Tag = "HitLine";
        line.Transform.LocalPosition = new Vector3(weaponOffset, 0);
        var box = line.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        return (line, box);
    }

    /// <summary>A trigger volume of the rider, named and tagged alike ("Activator", "HealthCollider").</summary>
    public static BoxCollider Volume(Runtime rt, SceneObject rider, string tag, Vector2 at, Vector2 size)
    {
        var o = rt.Create(tag, rider);
        o.Tag = tag;
        o.Transform.LocalPosition = new Vector3(at, 0);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        return box;
    }
}
