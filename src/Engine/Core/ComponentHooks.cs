using System.Collections.Concurrent;
using System.Reflection;

namespace BeatRider.Engine;

/// <summary>Which per-frame hooks a component type overrides, so the loop only visits those that do.</summary>
[Flags]
internal enum HookKinds { None = 0, Frame = 1, AfterFrame = 2, FirstFrame = 4 }

internal static class ComponentHooks
{
    static readonly ConcurrentDictionary<Type, HookKinds> cache = new();

    public static HookKinds Of(Type type) => cache.GetOrAdd(type, static t =>
    {
        var kinds = HookKinds.None;
        if (Overrides(t, nameof(Component.OnFrame))) kinds |= HookKinds.Frame;
        if (Overrides(t, nameof(Component.OnAfterFrame))) kinds |= HookKinds.AfterFrame;
        if (Overrides(t, nameof(Component.OnFirstFrame))) kinds |= HookKinds.FirstFrame;
        return kinds;
    });

    static bool Overrides(Type t, string name) =>
        t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)!.DeclaringType != typeof(Component);
}

/// <summary>
/// Components that take one kind of per-frame call, in a list with O(1) removal (the order of
/// calls among components is not defined). Iteration goes over a snapshot so hooks may add and remove.
/// </summary>
internal sealed class HookList(bool afterFrame)
{
    readonly List<Component> items = new();
    Component[] snapshot = new Component[64];

    public int Count => items.Count;

    public void Add(Component c)
    {
        ref int slot = ref SlotOf(c);
        if (slot >= 0) return;
        slot = items.Count;
        items.Add(c);
    }

    public void Remove(Component c)
    {
        ref int slot = ref SlotOf(c);
        if (slot < 0) return;
        int last = items.Count - 1;
        var moved = items[last];
        items[slot] = moved;
        SlotOf(moved) = slot;
        items.RemoveAt(last);
        slot = -1;
    }

    public int Snapshot(out Component[] buffer)
    {
        if (snapshot.Length < items.Count) snapshot = new Component[items.Count * 2];
        items.CopyTo(snapshot);
        buffer = snapshot;
        return items.Count;
    }

    ref int SlotOf(Component c) => ref afterFrame ? ref c.AfterFrameSlot : ref c.FrameSlot;
}
