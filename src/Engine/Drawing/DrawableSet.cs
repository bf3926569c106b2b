namespace BeatRider.Engine;

/// <summary>
/// The active sprite renderers, sorted by drawing order on demand. Ties keep the order in
/// which the renderers became active, so the picture does not flicker between frames.
/// </summary>
public sealed class DrawableSet
{
    static readonly Comparison<SpriteRenderer> ByOrder = static (a, b) =>
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.DrawArrival.CompareTo(b.DrawArrival);
    };

    readonly List<SpriteRenderer> items = new();
    long next;

    public int Count => items.Count;

    internal void Add(SpriteRenderer r)
    {
        if (r.DrawArrival >= 0) return;
        r.DrawArrival = next++;
        r.DrawSlot = items.Count;
        items.Add(r);
    }

    // The list is sorted for drawing anyway, so the last one may take the leaver's place.
    internal void Remove(SpriteRenderer r)
    {
        if (r.DrawArrival < 0) return;
        r.DrawArrival = -1;
        SlotList.RemoveAt(items, r.DrawSlot, static (moved, slot) => moved.DrawSlot = slot);
        r.DrawSlot = -1;
    }

    /// <summary>The renderers in drawing order; valid until the next call.</summary>
    public IReadOnlyList<SpriteRenderer> Sorted()
    {
        items.Sort(ByOrder);
        for (int i = 0; i < items.Count; i++) items[i].DrawSlot = i;
        return items;
    }
}
