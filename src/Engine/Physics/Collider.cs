using System.Numerics;

namespace BeatRider.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector2 Min, Vector2 Max)
{
    public Vector2 Center => (Min + Max) * 0.5f;
    public Vector2 Size => Max - Min;

    public bool Overlaps(in Bounds o, float skin = 0) =>
        Min.X <= o.Max.X + skin && o.Min.X <= Max.X + skin && Min.Y <= o.Max.Y + skin && o.Min.Y <= Max.Y + skin;

    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
}

/// <summary>
/// A box volume: <see cref="Size"/> and a centre <see cref="Offset"/> in the object's own space.
/// A trigger volume reports overlaps; a solid one also blocks moving bodies. Rotated boxes take
/// the world box that encloses them.
/// </summary>
public sealed class BoxCollider : Component
{
    [SceneSet] Vector2 size = Vector2.One;
    [SceneSet] Vector2 offset;
    [SceneSet] bool isTrigger;
    [SceneSet] int layer;
    [SceneSet] bool heldOut;

    public Vector2 Size { get => size; set { size = value; Changed(); } }
    public Vector2 Offset { get => offset; set { offset = value; Changed(); } }
    public bool IsTrigger { get => isTrigger; set => isTrigger = value; }

    /// <summary>Which of the world's <see cref="PhysicsWorld.LayerCount"/> layers the volume is on; the world says which layers meet (<see cref="PhysicsWorld.IgnoreLayers"/>).</summary>
    public int Layer
    {
        get => layer;
        set
        {
            layer = value is >= 0 and < PhysicsWorld.LayerCount ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"a layer is 0 to {PhysicsWorld.LayerCount - 1}");
            if (Resting) Runtime.Physics.Unrest(this);
        }
    }

    void Changed()
    {
        boundsKept = false;
        if (Resting) Runtime.Physics.Unrest(this);
    }

    /// <summary>
    /// Held out, the volume is out of the physics as if its tree slept: it meets nothing new, its
    /// overlaps are kept as they were, and back in, the next step finds what has changed. For a
    /// volume that nothing can reach for a while (a note far ahead of the rider): it then costs a
    /// physics step nothing.
    /// </summary>
    public bool HeldOut
    {
        get => heldOut;
        set
        {
            if (heldOut == value) return;
            heldOut = value;
            if (Id < 0 || Owner.Dormant) return;
            if (value) Runtime.Physics.Sleep(this);
            else Runtime.Physics.Wake(this);
        }
    }

    public string Tag => Owner.Tag;

    /// <summary>The rigid body on the same object, if any.</summary>
    public RigidBody? Body { get; internal set; }

    internal int ProxyIndex = -1;
    internal int Id = -1;
    // At rest, out of the sweep in the world's index, with the bounds it rests with.
    internal bool Resting;
    internal Bounds RestBounds;
    // The bounds of the step before, to tell that it has not moved.
    internal Bounds LastSwept;
    internal bool SweptBefore;
    internal int StillSteps;

    /// <summary>In the physics: swept, or at rest.</summary>
    internal bool InSweep => ProxyIndex >= 0 || Resting;
    internal OverlapPair? FirstPair;
    Bounds keptBounds;
    uint keptAt;
    bool boundsKept;

    /// <summary>
    /// The world bounds, worked out again only when the object or one above it has moved (or the
    /// box changed) since they were last: a crowd of volumes at rest costs the sweep no transforms.
    /// </summary>
    internal Bounds CurrentBounds
    {
        get
        {
            var t = Transform;
            if (boundsKept && t.Changes == keptAt) return keptBounds;
            keptBounds = WorldBounds;
            keptAt = t.Changes;
            boundsKept = true;
            return keptBounds;
        }
    }

    /// <summary>Bounds kept from before are not trusted: a renewed copy may have had its fields set without the setters.</summary>
    internal void ForgetBounds() => boundsKept = false;

    public Bounds WorldBounds
    {
        get
        {
            var t = Transform;
            var scale = t.LossyScale;
            var half = new Vector2(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y)) * 0.5f;
            var centre = t.TransformPoint(new Vector3(offset, 0));
            var rot = t.Rotation;
            if (rot % 360f != 0)
            {
                float r = rot * MathF.PI / 180f, c = MathF.Abs(MathF.Cos(r)), s = MathF.Abs(MathF.Sin(r));
                half = new Vector2(half.X * c + half.Y * s, half.X * s + half.Y * c);
            }
            var mid = new Vector2(centre.X, centre.Y);
            return new Bounds(mid - half, mid + half);
        }
    }

    internal override void OnBecameActive()
    {
        Body = Owner.GetComponent<RigidBody>();
        Runtime.Physics.Register(this);
    }

    internal override void OnBecameInactive() => Owner.Runtime?.Physics.Unregister(this);

    internal override void OnDormancyChanged(bool asleep)
    {
        if (asleep) Runtime.Physics.Sleep(this);
        else if (!heldOut) Runtime.Physics.Wake(this);
    }
}

/// <summary>Two solid volumes that began to touch; <see cref="Normal"/> points from the other towards this one.</summary>
public readonly record struct Contact(BoxCollider Collider, BoxCollider OtherCollider, Vector2 Normal)
{
    public SceneObject Other => OtherCollider.Owner;
}
