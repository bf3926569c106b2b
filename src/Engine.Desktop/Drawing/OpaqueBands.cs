namespace BeatRider.Engine.Desktop;

/// <summary>
/// Bands across the whole window that opaque sprites cover between them (a road of tiles): what
/// is drawn before a band and lies inside it is hidden, so the texel rows of a sprite that fall
/// wholly inside need not be drawn. Found afresh each frame from the sprites' window boxes;
/// reuses its lists, so it allocates nothing per frame.
/// </summary>
sealed class OpaqueBands
{
    /// <summary>A pixel centre this near a band's edge may still go either way: rows must lie this far inside.</summary>
    const float Margin = 0.01f;

    readonly record struct Box(float Left, float Top, float Right, float Bottom, int Index);

    /// <summary>Rows from <see cref="Top"/> to <see cref="Bottom"/> of the whole window, opaque over every sprite drawn before the one at <see cref="From"/> in drawing order.</summary>
    public readonly record struct Band(float Top, float Bottom, int From);

    static readonly Comparison<Box> ByRowsThenLeft = static (a, b) =>
    {
        int c = a.Top.CompareTo(b.Top);
        if (c == 0) c = a.Bottom.CompareTo(b.Bottom);
        return c != 0 ? c : a.Left.CompareTo(b.Left);
    };

    readonly List<Box> boxes = new();
    readonly List<Band> bands = new();

    public IReadOnlyList<Band> Bands => bands;

    public void Clear()
    {
        boxes.Clear();
        bands.Clear();
    }

    /// <summary>An opaque sprite's window box, the sprite being the one at that place in drawing order.</summary>
    public void Add(int index, float left, float top, float right, float bottom)
    {
        if (right > left && bottom > top) boxes.Add(new Box(left, top, right, bottom, index));
    }

    /// <summary>Joins the boxes of equal rows that meet or overlap into bands, keeping those that span the window.</summary>
    public void Find(float windowWidth)
    {
        boxes.Sort(ByRowsThenLeft);
        for (int i = 0; i < boxes.Count;)
        {
            int end = i;
            while (end < boxes.Count && boxes[end].Top == boxes[i].Top && boxes[end].Bottom == boxes[i].Bottom) end++;
            if (Spanning(i, end, windowWidth) is int from) bands.Add(new Band(boxes[i].Top, boxes[i].Bottom, from));
            i = end;
        }
    }

    /// <summary>Where in drawing order the boxes from start to end (sorted by left edge) cover every pixel centre across the window; null when they leave one out.</summary>
    int? Spanning(int start, int end, float windowWidth)
    {
        float reach = 0;
        int from = int.MaxValue;
        for (int k = start; k < end && reach < windowWidth; k++)
        {
            var box = boxes[k];
            if (box.Right <= 0) continue;
            if (CentreBetween(reach, box.Left)) return null;
            reach = MathF.Max(reach, box.Right);
            from = Math.Min(from, box.Index);
        }
        return reach >= windowWidth ? from : null;
    }

    /// <summary>Whether a pixel centre lies from <paramref name="covered"/> up to <paramref name="next"/>: a quad takes in a centre on its left edge, not on its right.</summary>
    static bool CentreBetween(float covered, float next) => next > covered && MathF.Ceiling(covered - 0.5f) + 0.5f < next;

    /// <summary>
    /// How many whole rows of <paramref name="rows"/> (each <paramref name="rowHeight"/> tall from
    /// <paramref name="top"/>) lie inside a band drawn over the sprite at <paramref name="index"/>:
    /// from the top, and from the bottom.
    /// </summary>
    public (int FromTop, int FromBottom) HiddenRows(int index, float top, float rowHeight, int rows)
    {
        int fromTop = 0, fromBottom = 0;
        foreach (var band in bands)
        {
            if (index >= band.From) continue;
            float inset = band.Top + Margin, outset = band.Bottom - Margin;
            // Rows from the top while they lie within the band.
            int t = 0;
            while (t < rows && top + t * rowHeight >= inset && top + (t + 1) * rowHeight <= outset) t++;
            int b = 0;
            while (b < rows - t && top + (rows - b - 1) * rowHeight >= inset && top + (rows - b) * rowHeight <= outset) b++;
            fromTop = Math.Max(fromTop, t);
            fromBottom = Math.Max(fromBottom, b);
        }
        if (fromTop + fromBottom > rows) fromBottom = rows - fromTop;
        return (fromTop, fromBottom);
    }
}
