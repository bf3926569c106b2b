namespace BeatRider.Engine.Desktop;

/// <summary>
/// Orders a draw list so that drawings on one texture reach the GPU together, each draw call a
/// cost of its own on a software renderer: a drawing moves back to just after the last one on its
/// texture, over drawings it does not overlap, so the picture stays the same. It looks back a
/// bounded stretch, and stops at the first overlap. Reuses its lists, so it allocates nothing per frame.
/// </summary>
sealed class BatchOrder
{
    const int LookBack = 48;

    readonly List<object> keys = new();
    readonly List<Rect> bounds = new();
    readonly List<int> order = new();

    public void Clear()
    {
        keys.Clear();
        bounds.Clear();
        order.Clear();
    }

    /// <summary>The next drawing of the list: what it draws from, and a box holding every pixel it may touch.</summary>
    public void Add(object texture, Rect covers)
    {
        int index = keys.Count;
        keys.Add(texture);
        bounds.Add(covers);
        order.Insert(Place(texture, covers), index);
    }

    /// <summary>The drawings' indices, in the order to draw them.</summary>
    public IReadOnlyList<int> Order => order;

    int Place(object texture, Rect covers)
    {
        for (int k = order.Count - 1; k >= Math.Max(0, order.Count - LookBack); k--)
        {
            int j = order[k];
            if (ReferenceEquals(keys[j], texture)) return k + 1;
            if (Overlap(bounds[j], covers)) break;
        }
        return order.Count;
    }

    static bool Overlap(Rect a, Rect b) =>
        !a.IsEmpty && !b.IsEmpty && a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
