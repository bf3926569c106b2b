using System.Numerics;

namespace BeatRider.Engine;

/// <summary>
/// The part of the world where things happen: a box of <see cref="Reach"/> half-extents around
/// <see cref="Focus"/> (the camera). Each frame, before physics, trees marked with
/// <see cref="SleepWhenFar"/> that have come into the box wake and those that have left it
/// fall asleep, so a frame costs what is near the camera rather than what the whole level holds.
/// Sleepers are kept per parent, sorted along the axis they spread over by their near edges and
/// by their far edges: while the box only moves on along that axis and covers them across it, a
/// frame looks only at those its edges passed since the frame before. Without a focus every tree
/// stays awake.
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
        group.RemoveMember(s);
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
        g.Followed = false;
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
        if (g.Followed && g.CanFollow(min, max)) Follow(g, min, max);
        else CheckAll(g, min, max);
        g.Followed = true;
        (g.LastMin, g.LastMax) = (min, max);
    }

    /// <summary>Every awake one is checked, and every one along the sorted axis in the zone; afterwards a tree is awake exactly while it meets the zone.</summary>
    void CheckAll(SleeperGroup g, Vector2 min, Vector2 max)
    {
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
        for (int i = FirstNearEdgeFrom(members, axis, from); i < members.Count && Along(members[i].LocalMin, axis) <= to; i++)
        {
            var s = members[i];
            if (s.AwakeSlot >= 0 || !Overlaps(s, min, max)) continue;
            g.MarkAwake(s);
            runtime.SetDormant(s.Owner, false);
        }
    }

    /// <summary>
    /// The zone moved on along the sorted axis since the last frame and covers the group across it:
    /// only the trees whose far edge its back edge passed can fall asleep, and only those whose
    /// near edge its front edge passed can wake. They sleep and wake in the order a check of all
    /// would take (sleepers from the end of the awake list, wakers along the axis).
    /// </summary>
    void Follow(SleeperGroup g, Vector2 min, Vector2 max)
    {
        int axis = g.Axis;
        float lastBack = Along(g.LastMin, axis), back = Along(min, axis);
        var byFar = g.ByFarEdge;
        int fallen = 0;
        for (int i = FirstFarEdgeFrom(byFar, axis, lastBack); i < byFar.Count && Along(byFar[i].LocalMax, axis) < back; i++)
        {
            var s = byFar[i];
            if (s.AwakeSlot < 0 || Overlaps(s, min, max)) continue;
            // Kept by their place in the awake list, last first (few at a time).
            int at = fallen++;
            for (; at > 0 && g.Falling[at - 1].AwakeSlot < s.AwakeSlot; at--) g.Falling[at] = g.Falling[at - 1];
            g.Falling[at] = s;
        }
        for (int i = 0; i < fallen; i++)
        {
            var s = g.Falling[i];
            g.Falling[i] = null!;
            g.MarkAsleep(s);
            runtime.SetDormant(s.Owner, true);
        }

        var members = g.Members;
        float lastFront = Along(g.LastMax, axis), front = Along(max, axis);
        for (int i = FirstNearEdgeAfter(members, axis, lastFront); i < members.Count && Along(members[i].LocalMin, axis) <= front; i++)
        {
            var s = members[i];
            if (s.AwakeSlot >= 0 || !Overlaps(s, min, max)) continue;
            g.MarkAwake(s);
            runtime.SetDormant(s.Owner, false);
        }
    }

    static int FirstNearEdgeFrom(TwoEndedList<SleepWhenFar> sorted, int axis, float from) => FirstEdge(sorted, axis, far: false, from, past: false);

    static int FirstNearEdgeAfter(TwoEndedList<SleepWhenFar> sorted, int axis, float after) => FirstEdge(sorted, axis, far: false, after, past: true);

    static int FirstFarEdgeFrom(TwoEndedList<SleepWhenFar> sorted, int axis, float from) => FirstEdge(sorted, axis, far: true, from, past: false);

    /// <summary>
    /// In a list sorted by that edge, the first sleeper whose near (or far) edge lies at
    /// <paramref name="at"/> or beyond it, or beyond it only when <paramref name="past"/>.
    /// </summary>
    static int FirstEdge(TwoEndedList<SleepWhenFar> sorted, int axis, bool far, float at, bool past)
    {
        int lo = 0, hi = sorted.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            float edge = Along(far ? sorted[mid].LocalMax : sorted[mid].LocalMin, axis);
            if (edge < at || (past && edge == at)) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    internal static float Along(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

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

    static readonly Comparison<SleepWhenFar>[] ByFarEdgeOrder =
    [
        static (a, b) => a.LocalMax.X.CompareTo(b.LocalMax.X),
        static (a, b) => a.LocalMax.Y.CompareTo(b.LocalMax.Y),
    ];

    public SceneObject? Parent { get; } = parent;
    /// <summary>Sorted by near edge along <see cref="Axis"/> while <see cref="Sorted"/>.</summary>
    public TwoEndedList<SleepWhenFar> Members { get; } = new();
    /// <summary>The same, by far edge.</summary>
    public TwoEndedList<SleepWhenFar> ByFarEdge { get; } = new();
    public List<SleepWhenFar> Awake { get; } = new();
    /// <summary>Room for every member to fall asleep in one frame.</summary>
    public SleepWhenFar[] Falling = [];
    public bool Sorted;
    public int Axis;
    public float LongestExtent;
    // Where the members lie across the sorted axis.
    float acrossMin, acrossMax;
    /// <summary>The last frame's zone, in the parent's space, was checked: each member is awake exactly while it meets it.</summary>
    public bool Followed;
    public Vector2 LastMin, LastMax;

    /// <summary>Whether the zone only moved on along the axis since the last frame, and it covers every member across it then and now.</summary>
    public bool CanFollow(Vector2 min, Vector2 max)
    {
        int across = 1 - Axis;
        return ActivityZone.Along(min, Axis) >= ActivityZone.Along(LastMin, Axis)
            && ActivityZone.Along(max, Axis) >= ActivityZone.Along(LastMax, Axis)
            && ActivityZone.Along(min, across) <= acrossMin && ActivityZone.Along(max, across) >= acrossMax
            && ActivityZone.Along(LastMin, across) <= acrossMin && ActivityZone.Along(LastMax, across) >= acrossMax;
    }

    public void RemoveMember(SleepWhenFar s)
    {
        if (!Sorted)
        {
            Members.Remove(s);
            return;
        }
        RemoveSorted(Members, s, static (m, axis) => ActivityZone.Along(m.LocalMin, axis));
        RemoveSorted(ByFarEdge, s, static (m, axis) => ActivityZone.Along(m.LocalMax, axis));
    }

    /// <summary>Finds the member by halving on its edge, among those with the same edge, and takes it out; the others keep their order.</summary>
    void RemoveSorted(TwoEndedList<SleepWhenFar> sorted, SleepWhenFar s, Func<SleepWhenFar, int, float> edge)
    {
        float e = edge(s, Axis);
        int lo = 0, hi = sorted.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (edge(sorted[mid], Axis) < e) lo = mid + 1; else hi = mid;
        }
        for (int i = lo; i < sorted.Count && edge(sorted[i], Axis) == e; i++)
            if (sorted[i] == s)
            {
                sorted.RemoveAt(i);
                return;
            }
        sorted.Remove(s); // an edge that compares with nothing (not a number)
    }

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
        ByFarEdge.Clear();
        ByFarEdge.AddRange(Members);
        ByFarEdge.Sort(ByFarEdgeOrder[Axis]);
        if (Falling.Length < Members.Count) Falling = new SleepWhenFar[Members.Capacity];
        acrossMin = Axis == 0 ? spreadMin.Y : spreadMin.X;
        acrossMax = Axis == 0 ? spreadMax.Y : spreadMax.X;
        Sorted = true;
        Followed = false;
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
        // One inverse for the four corners.
        Matrix3x2.Invert(Parent.Transform.LocalToWorld, out var toLocal);
        var a = Vector2.Transform(new Vector2(worldMin.X, worldMin.Y), toLocal);
        var b = Vector2.Transform(new Vector2(worldMax.X, worldMin.Y), toLocal);
        var c = Vector2.Transform(new Vector2(worldMin.X, worldMax.Y), toLocal);
        var d = Vector2.Transform(new Vector2(worldMax.X, worldMax.Y), toLocal);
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
