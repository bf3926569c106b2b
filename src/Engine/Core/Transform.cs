using System.Numerics;

namespace BeatRider.Engine;

/// <summary>
/// Position, z rotation (degrees) and scale of a scene object relative to its parent.
/// World values are derived through the parent chain and cached until something above changes.
/// </summary>
public sealed class Transform
{
    Vector3 localPosition;
    float localRotation;
    Vector3 localScale = Vector3.One;
    Matrix3x2 world = Matrix3x2.Identity;
    float worldZ;
    float worldRotation;
    bool dirty = true;

    internal Transform(SceneObject owner) => Owner = owner;

    /// <summary>Counts the times the world values went stale: what is derived from them and kept (a volume's bounds) is still good while it is unchanged.</summary>
    internal uint Changes { get; private set; }

    public SceneObject Owner { get; }

    public Transform? Parent => Owner.Parent?.Transform;

    // Setting what is already there changes nothing: what is kept from the world values (a
    // volume's bounds, its rest in the physics) stays good. An animation holding a pose sets it every frame.
    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (Same(localPosition, value)) return;
            localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set
        {
            if (BitConverter.SingleToInt32Bits(localRotation) == BitConverter.SingleToInt32Bits(value)) return;
            localRotation = value;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (Same(localScale, value)) return;
            localScale = value;
            MarkDirty();
        }
    }

    // Bit for bit: -0 is not 0 here, and a NaN is never the same as what it replaces.
    static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    public Vector3 Position
    {
        get { Refresh(); return new Vector3(world.M31, world.M32, worldZ); }
        set => LocalPosition = Parent is { } p ? p.InverseTransformPoint(value) : value;
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get { Refresh(); return worldRotation; }
        set => LocalRotation = value - (Parent?.Rotation ?? 0f);
    }

    /// <summary>Product of the scales up the chain (x and y), for sizes of volumes and sprites.</summary>
    public Vector2 LossyScale
    {
        get
        {
            var s = new Vector2(localScale.X, localScale.Y);
            for (var p = Parent; p is not null; p = p.Parent) s *= new Vector2(p.localScale.X, p.localScale.Y);
            return s;
        }
    }

    /// <summary>The object's own x axis in world space, unit length.</summary>
    public Vector3 Right
    {
        get { Refresh(); return Axis(world.M11, world.M12); }
    }

    /// <summary>The object's own y axis in world space, unit length.</summary>
    public Vector3 Up
    {
        get { Refresh(); return Axis(world.M21, world.M22); }
    }

    public Matrix3x2 LocalToWorld
    {
        get { Refresh(); return world; }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        var p = Vector2.Transform(new Vector2(local.X, local.Y), world);
        return new Vector3(p, worldZ + local.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        Refresh();
        Matrix3x2.Invert(world, out var inverse);
        var p = Vector2.Transform(new Vector2(worldPoint.X, worldPoint.Y), inverse);
        return new Vector3(p, worldPoint.Z - worldZ);
    }

    static Vector3 Axis(float x, float y)
    {
        var v = new Vector2(x, y);
        var len = v.Length();
        return len > 0 ? new Vector3(v / len, 0) : Vector3.Zero;
    }

    /// <summary>Volumes on this object at rest in the physics: a change wakes them into its sweep.</summary>
    internal int RestingVolumes;

    internal void MarkDirty()
    {
        if (dirty) return; // a dirty transform's whole subtree is already dirty
        dirty = true;
        Changes++;
        if (RestingVolumes > 0) Owner.Runtime?.Physics.Moved(Owner);
        foreach (var child in Owner.ChildList) child.Transform.MarkDirty();
    }

    internal void ForceDirty()
    {
        dirty = false;
        MarkDirty();
    }

    void Refresh()
    {
        if (!dirty) return;
        var local = Matrix3x2.CreateScale(localScale.X, localScale.Y)
                    * Matrix3x2.CreateRotation(localRotation * MathF.PI / 180f)
                    * Matrix3x2.CreateTranslation(localPosition.X, localPosition.Y);
        if (Parent is { } parent)
        {
            world = local * parent.LocalToWorld;
            worldZ = parent.worldZ + localPosition.Z;
            worldRotation = parent.worldRotation + localRotation;
        }
        else
        {
            world = local;
            worldZ = localPosition.Z;
            worldRotation = localRotation;
        }
        dirty = false;
    }
}
