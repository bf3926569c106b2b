using System.Numerics;

namespace BeatRider.Engine;

/// <summary>
/// The part of the world where things happen: a box of <see cref="Reach"/> half-extents around
/// <see cref="Focus"/> (the camera). Each frame, before physics, trees marked with
/// <see cref="SleepWhenFar"/> that have come into the box wake and those that have left it
/// fall asleep, so a frame costs what is near the camera rather than what the whole level holds.
/// Sleepers are kept per parent, sorted along the axis they spread over, so a frame looks only at
/// those near the box's edges and those awake. Without a focus every tree stays awake.
/// </summary>
public sealed class ActivityZone
{
    readonly Runtime runtime;
    readonly Dictionary<SceneObject, SleeperGroup> byParent = new();
    readonly SleeperGroup rootGroup = new(null);
    readonly List<SleeperGroup> groups = new();

    internal ActivityZone(Runtime runtime)
    {
        this.runtime = runtime;
        groups.Add(rootGroup);
    }

    /// <summary>What the zone follows; null keeps everything awake.</summary>
    public SceneObject? Focus { get; set; }

    /// <summary>Half-extents of the zone around the focus, in world units; it should reach past the edges of the view.</summary>
    public Vector2 Reach { get; set; } = new(20, 20);

    /// <summary>Trees that sleep now.</summary>
    public int AsleepCount
    {
        get
        {
            int n = 0;
            foreach (var g in groups) n += g.Members.Count - g.Awake.Count;
            return n;
        }
    }

    internal void Add(SleepWhenFar s)
    {
        var parent = s.Owner.Parent;
        SleeperGroup group;
        if (parent is null) group = rootGroup;
        else if (!byParent.TryGetValue(parent, out group!))
        {
            group = new SleeperGroup(parent);
            byParent[parent] = group;
            groups.Add(group);
        }
        s.Group = group;
        group.Members.Add(s);
        group.Sorted = false;
        group.MarkAwake(s);
        if (s.Owner.Dormant) runtime.SetDormant(s.Owner, false);
    }

    internal void Remove(SleepWhenFar s)
    {
        if (s.Group is not { } group) return;
        group.MarkAsleep(s);
        group.Members.Remove(s);
        s.Group = null;
        if (group.Parent is { } parent && group.Members.Count == 0)
        {
            byParent.Remove(parent);
            groups.Remove(group);
        }
    }

    /// <summary>A sleeper moved under another parent: it joins that parent's group, awake.</summary>
    internal void Reparented(SleepWhenFar s)
    {
        if (s.Group is null || s.Group.Parent == s.Owner.Parent) return;
        Remove(s);
        Add(s);
    }

    internal void Update()
    {
        if (Focus is null || Focus.IsRemoved || !Focus.ActiveInHierarchy)
        {
            foreach (var g in groups) WakeAll(g);
            return;
        }
        var centre = Focus.Transform.Position;
        var min = new Vector2(centre.X, centre.Y) - Reach;
        var max = new Vector2(centre.X, centre.Y) + Reach;
        for (int i = 0; i < groups.Count; i++) Update(groups[i], min, max);
    }

    void WakeAll(SleeperGroup g)
    {
        if (g.Awake.Count == g.Members.Count) return;
        foreach (var s in g.Members)
            if (s.AwakeSlot < 0)
            {
                g.MarkAwake(s);
                runtime.SetDormant(s.Owner, false);
            }
    }

    void Update(SleeperGroup g, Vector2 worldMin, Vector2 worldMax)
    {
        if (g.Members.Count == 0) return;
        if (!g.Sorted) g.Sort();
        g.ToLocal(worldMin, worldMax, out var min, out var max);

        // Those awake that have left the zone fall asleep.
        for (int i = g.Awake.Count - 1; i >= 0; i--)
        {
            var s = g.Awake[i];
            if (Overlaps(s, min, max)) continue;
            g.MarkAsleep(s);
            runtime.SetDormant(s.Owner, true);
        }

        // Those in the zone along the sorted axis wake; the first candidate is found by halving.
        var members = g.Members;
        int axis = g.Axis;
        float from = Along(min, axis) - g.LongestExtent, to = Along(max, axis);
        int lo = 0, hi = members.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (Along(members[mid].LocalMin, axis) < from) lo = mid + 1; else hi = mid;
        }
        for (int i = lo; i < members.Count && Along(members[i].LocalMin, axis) <= to; i++)
        {
            var s = members[i];
            if (s.AwakeSlot >= 0 || !Overlaps(s, min, max)) continue;
            g.MarkAwake(s);
            runtime.SetDormant(s.Owner, false);
        }
    }

    static float Along(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    static bool Overlaps(SleepWhenFar s, Vector2 min, Vector2 max) =>
        s.LocalMin.X <= max.X && min.X <= s.LocalMax.X && s.LocalMin.Y <= max.Y && min.Y <= s.LocalMax.Y;
}

/// <summary>The sleepers under one parent, in its space, sorted by their near edge along one axis.</summary>
internal sealed class SleeperGroup(SceneObject? parent)
{
    static readonly Comparison<SleepWhenFar>[] ByNearEdge =
    [
        static (a, b) => a.LocalMin.X.CompareTo(b.LocalMin.X),
        static (a, b) => a.LocalMin.Y.CompareTo(b.LocalMin.Y),
    ];

    public SceneObject? Parent { get; } = parent;
    public List<SleepWhenFar> Members { get; } = new();
    public List<SleepWhenFar> Awake { get; } = new();
    public bool Sorted;
    public int Axis;
    public float LongestExtent;

    public void MarkAwake(SleepWhenFar s)
    {
        if (s.AwakeSlot >= 0) return;
        s.AwakeSlot = Awake.Count;
        Awake.Add(s);
    }

    public void MarkAsleep(SleepWhenFar s)
    {
        if (s.AwakeSlot < 0) return;
        SlotList.RemoveAt(Awake, s.AwakeSlot, static (moved, slot) => moved.AwakeSlot = slot);
        s.AwakeSlot = -1;
    }

    /// <summary>Measures every member's tree in the parent's space and sorts along the axis they spread over most.</summary>
    public void Sort()
    {
        var spreadMin = new Vector2(float.MaxValue);
        var spreadMax = new Vector2(float.MinValue);
        foreach (var s in Members)
        {
            Measure(s);
            spreadMin = Vector2.Min(spreadMin, s.LocalMin);
            spreadMax = Vector2.Max(spreadMax, s.LocalMax);
        }
        var spread = spreadMax - spreadMin;
        Axis = spread.X >= spread.Y ? 0 : 1;
        LongestExtent = 0;
        foreach (var s in Members)
            LongestExtent = Math.Max(LongestExtent, Axis == 0 ? s.LocalMax.X - s.LocalMin.X : s.LocalMax.Y - s.LocalMin.Y);
        Members.Sort(ByNearEdge[Axis]);
        Sorted = true;
    }

    /// <summary>The box, in world units, of the zone seen from the parent's space.</summary>
    public void ToLocal(Vector2 worldMin, Vector2 worldMax, out Vector2 min, out Vector2 max)
    {
        if (Parent is null)
        {
            min = worldMin;
            max = worldMax;
            return;
        }
        var t = Parent.Transform;
        var a = t.InverseTransformPoint(new Vector3(worldMin.X, worldMin.Y, 0));
        var b = t.InverseTransformPoint(new Vector3(worldMax.X, worldMin.Y, 0));
        var c = t.InverseTransformPoint(new Vector3(worldMin.X, worldMax.Y, 0));
        var d = t.InverseTransformPoint(new Vector3(worldMax.X, worldMax.Y, 0));
        min = new Vector2(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)));
        max = new Vector2(MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    /// <summary>The box around a sleeper's tree (object positions and volumes), in the parent's space.</summary>
    void Measure(SleepWhenFar s)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Include(s.Owner, ref min, ref max);
        if (Parent is not null)
        {
            var t = Parent.Transform;
            var a = t.InverseTransformPoint(new Vector3(min, 0));
            var b = t.InverseTransformPoint(new Vector3(max, 0));
            min = Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
            max = Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        }
        s.LocalMin = min;
        s.LocalMax = max;

        static void Include(SceneObject o, ref Vector2 min, ref Vector2 max)
        {
            var p = o.Transform.Position;
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
            foreach (var c in o.ComponentList)
                if (c is BoxCollider box)
                {
                    var b = box.WorldBounds;
                    min = Vector2.Min(min, b.Min);
                    max = Vector2.Max(max, b.Max);
                }
            foreach (var child in o.ChildList) Include(child, ref min, ref max);
        }
    }
}
