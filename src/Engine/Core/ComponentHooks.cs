using System.Collections.Concurrent;
using System.Reflection;

namespace BeatRider.Engine;

/// <summary>Which per-frame hooks a component type overrides, so the loop only visits those that do.</summary>
[Flags]
internal enum HookKinds { None = 0, Frame = 1, AfterFrame = 2, FirstFrame = 4, BeforePhysics = 8 }

internal static class ComponentHooks
{
    static readonly ConcurrentDictionary<Type, HookKinds> cache = new();

    public static HookKinds Of(Type type) => cache.GetOrAdd(type, static t =>
    {
        var kinds = HookKinds.None;
        if (Overrides(t, nameof(Component.OnFrame))) kinds |= HookKinds.Frame;
        if (Overrides(t, nameof(Component.OnAfterFrame))) kinds |= HookKinds.AfterFrame;
        if (Overrides(t, nameof(Component.OnFirstFrame))) kinds |= HookKinds.FirstFrame;
        if (Overrides(t, nameof(Component.OnBeforePhysics))) kinds |= HookKinds.BeforePhysics;
        return kinds;
    });

    static bool Overrides(Type t, string name) =>
        t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)!.DeclaringType != typeof(Component);
}

/// <summary>
/// Components that take one kind of per-frame call, in a list with O(1) removal (the order of
/// calls among components is not defined, but it is the same from run to run). Components of
/// sleeping trees (<see cref="SleepWhenFar"/>) keep their place in the list but are left out of
/// the calls: a view holds the awake ones in list order, so waking and sleeping never change
/// the order in which the others are called. Iteration goes over a snapshot so hooks may add and remove.
/// </summary>
internal sealed class HookList(HookKinds kind)
{
    readonly List<Component> items = new();
    readonly List<Component> awake = new();
    Component[] snapshot = new Component[64];

    public int Count => items.Count;

    public void Add(Component c)
    {
        ref int slot = ref SlotOf(c);
        if (slot >= 0) return;
        slot = items.Count;
        items.Add(c);
        // The view and the snapshot never outgrow the list, so waking never allocates.
        if (awake.Capacity < items.Capacity) awake.Capacity = items.Capacity;
        if (snapshot.Length < items.Capacity) snapshot = new Component[items.Capacity];
        if (!c.Owner.Dormant && (kind != HookKinds.Frame || c.TakesFrameSteps)) Show(c);
    }

    public void Remove(Component c)
    {
        ref int slot = ref SlotOf(c);
        if (slot < 0) return;
        Hide(c);
        int last = items.Count - 1;
        var moved = items[last];
        if (moved != c)
        {
            // The last one takes the leaver's place; in the view it moves there too.
            bool shown = Hide(moved);
            items[slot] = moved;
            SlotOf(moved) = slot;
            if (shown) Show(moved);
        }
        items.RemoveAt(last);
        slot = -1;
    }

    /// <summary>Takes the component into the calls (it woke) or out of them (it fell asleep), keeping its place.</summary>
    public void SetAwake(Component c, bool isAwake)
    {
        if (SlotOf(c) < 0) return;
        if (isAwake) Show(c);
        else Hide(c);
    }

    public int Snapshot(out Component[] buffer)
    {
        awake.CopyTo(snapshot);
        buffer = snapshot;
        return awake.Count;
    }

    void Show(Component c)
    {
        int at = Find(SlotOf(c));
        if (at < awake.Count && awake[at] == c) return;
        awake.Insert(at, c);
    }

    bool Hide(Component c)
    {
        int at = Find(SlotOf(c));
        if (at >= awake.Count || awake[at] != c) return false;
        awake.RemoveAt(at);
        return true;
    }

    /// <summary>Where a slot is, or belongs, in the view (sorted by slot).</summary>
    int Find(int slot)
    {
        int lo = 0, hi = awake.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (SlotOf(awake[mid]) < slot) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    ref int SlotOf(Component c)
    {
        if (kind == HookKinds.AfterFrame) return ref c.AfterFrameSlot;
        if (kind == HookKinds.BeforePhysics) return ref c.BeforePhysicsSlot;
        return ref c.FrameSlot;
    }
}
