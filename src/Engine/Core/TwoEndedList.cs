namespace BeatRider.Engine;

/// <summary>
/// A list in order whose removals shift the shorter side: one taken out near the front costs as
/// little as one near the end (the sleepers sorted along a level's road leave from its start as
/// the rider passes them). Sorting matches <see cref="List{T}.Sort(Comparison{T})"/> exactly.
/// </summary>
public sealed class TwoEndedList<T>
{
    T[] items = [];
    int start, count;

    public int Count => count;

    public int Capacity => items.Length;

    public T this[int index]
    {
        get => (uint)index < (uint)count ? items[start + index] : throw new ArgumentOutOfRangeException(nameof(index));
        set => items[(uint)index < (uint)count ? start + index : throw new ArgumentOutOfRangeException(nameof(index))] = value;
    }

    public void Add(T item)
    {
        if (start + count == items.Length) MakeRoomAtEnd(count + 1);
        items[start + count++] = item;
    }

    public void AddRange(TwoEndedList<T> other)
    {
        if (start + count + other.count > items.Length) MakeRoomAtEnd(count + other.count);
        Array.Copy(other.items, other.start, items, start + count, other.count);
        count += other.count;
    }

    public void Clear()
    {
        Array.Clear(items, start, count);
        start = count = 0;
    }

    public void Sort(Comparison<T> comparison) => AsSpan().Sort(comparison);

    public bool Remove(T item)
    {
        int i = Array.IndexOf(items, item, start, count);
        if (i < 0) return false;
        RemoveAt(i - start);
        return true;
    }

    public void RemoveAt(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        if (index < count / 2)
        {
            Array.Copy(items, start, items, start + 1, index);
            items[start++] = default!;
        }
        else
        {
            Array.Copy(items, start + index + 1, items, start + index, count - index - 1);
            items[start + count - 1] = default!;
        }
        count--;
        if (count == 0) start = 0;
    }

    public Span<T>.Enumerator GetEnumerator() => AsSpan().GetEnumerator();

    Span<T> AsSpan() => items.AsSpan(start, count);

    /// <summary>Moves the items to the front, into a larger array only when they would not fit.</summary>
    void MakeRoomAtEnd(int needed)
    {
        var into = needed <= items.Length ? items : new T[Math.Max(needed, Math.Max(4, items.Length * 2))];
        Array.Copy(items, start, into, 0, count);
        if (ReferenceEquals(into, items)) Array.Clear(items, count, start);
        else items = into;
        start = 0;
    }
}
