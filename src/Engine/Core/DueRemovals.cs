namespace BeatRider.Engine;

/// <summary>
/// The removals asked for, kept in order of the moment they fall due, so that a frame reads only
/// those due instead of every one waiting. Those due in the same frame are handed out newest
/// request first. A request for an object removed or renewed since is dropped when it falls due.
/// </summary>
internal sealed class DueRemovals
{
    readonly record struct Request(SceneObject Target, double Due, int Incarnation, long Order)
    {
        public bool Stale => Target.IsRemoved || Target.Incarnation != Incarnation;
    }

    readonly List<Request> waiting = new();  // by due moment, then by order of asking
    readonly List<Request> due = new();
    long asked;

    public int Count => waiting.Count;

    public int Capacity => waiting.Capacity;

    public void EnsureCapacity(int requests)
    {
        waiting.EnsureCapacity(requests);
        due.EnsureCapacity(requests);
    }

    public void Add(SceneObject target, double dueAt)
    {
        // Stale requests wait for their moment; when they fill the room, they go first so the list does not grow.
        if (waiting.Count == waiting.Capacity) DropStale();
        waiting.Insert(FirstDueAfter(dueAt), new Request(target, dueAt, target.Incarnation, asked++));
    }

    /// <summary>Moves the objects due by <paramref name="now"/> into <paramref name="into"/>, newest request first.</summary>
    public void TakeDue(double now, List<SceneObject> into)
    {
        int n = 0;
        while (n < waiting.Count && waiting[n].Due <= now) n++;
        if (n == 0) return;
        due.Clear();
        for (int i = 0; i < n; i++)
            if (!waiting[i].Stale) due.Add(waiting[i]);
        waiting.RemoveRange(0, n);
        // Few fall due together: an insertion sort, newest request first.
        for (int i = 1; i < due.Count; i++)
        {
            var r = due[i];
            int j = i - 1;
            for (; j >= 0 && due[j].Order < r.Order; j--) due[j + 1] = due[j];
            due[j + 1] = r;
        }
        foreach (var r in due) into.Add(r.Target);
        due.Clear();
    }

    // A loop, not RemoveAll with a lambda: the lambda's delegate is made on its first use, in play.
    void DropStale()
    {
        int kept = 0;
        for (int i = 0; i < waiting.Count; i++)
            if (!waiting[i].Stale) waiting[kept++] = waiting[i];
        waiting.RemoveRange(kept, waiting.Count - kept);
    }

    /// <summary>Forgets the requests for objects already removed (a scene unload).</summary>
    public void DropRemoved() => waiting.RemoveAll(static r => r.Target.IsRemoved);

    int FirstDueAfter(double dueAt)
    {
        int lo = 0, hi = waiting.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (waiting[mid].Due <= dueAt) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
