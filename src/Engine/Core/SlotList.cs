namespace BeatRider.Engine;

/// <summary>
/// Lists whose items remember their own index (a slot), so one can leave in constant time: the
/// last item takes its place and is told its new slot. Order is not kept.
/// </summary>
internal static class SlotList
{
    /// <summary>Removes the item at <paramref name="slot"/>; pass a static lambda, so that no delegate is made per call.</summary>
    public static void RemoveAt<T>(List<T> list, int slot, Action<T, int> setSlot)
    {
        int last = list.Count - 1;
        var moved = list[last];
        list[slot] = moved;
        setSlot(moved, slot);
        list.RemoveAt(last);
    }
}
