/*
 * Keeps a list of pending calls, each with its next due time. Schedule resolves the method and
 * appends an entry, Cancel only marks entries, and RunDue makes the due calls and then sweeps
 * marked entries into a pool for reuse. Entries leave the list only in that sweep, so a called
 * method may schedule or cancel.
 */
using System.Reflection;

namespace BeatRider.Engine;

/// <summary>
/// Calls of a component's method by name after a delay, once or repeatedly, in scaled time.
/// A repeated call that fell behind (a long frame) catches up, so its rate holds exactly.
/// </summary>
internal sealed class DelayedCalls(Runtime runtime)
{
    /// <summary>
    /// Calls beyond this cap stay due and carry on in the next RunDue.
    /// </summary>
    const int MaxCatchUpPerFrame = 1000;

    sealed class Entry
    {
        public Component Owner = null!;
        public string Name = "";
        public MethodInfo Method = null!;
        public double Due;
        public float Rate;
        public bool Cancelled;
    }

    readonly List<Entry> entries = new();
    readonly Stack<Entry> free = new();

    public void Schedule(Component owner, string name, float delay, float repeatRate)
    {
        var method = MethodCache.FindParameterless(owner.GetType(), name);
        if (method is null)
        {
            runtime.Log.Error($"{owner.GetType().Name} has no method '{name}' to call");
            return;
        }
        var e = free.Count > 0 ? free.Pop() : new Entry();
        e.Owner = owner;
        e.Name = name;
        e.Method = method;
        e.Due = runtime.Time.TimeAsDouble + Math.Max(0, delay);
        e.Rate = repeatRate > 0 ? repeatRate : 0;
        e.Cancelled = false;
        entries.Add(e);
    }

    /// <summary>
    /// A null name cancels every pending call of the owner.
    /// </summary>
    public void Cancel(Component owner, string? name)
    {
        foreach (var e in entries)
            if (e.Owner == owner && (name is null || e.Name == name)) e.Cancelled = true;
    }

    public void RunDue()
    {
        var now = runtime.Time.TimeAsDouble + 1e-7;
        int n = entries.Count; // calls scheduled while running wait for the next frame
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            for (int k = 0; k < MaxCatchUpPerFrame && !e.Cancelled && e.Due <= now; k++)
            {
                if (e.Owner.IsRemoved) { e.Cancelled = true; break; }
                // Moves on from the due time, not from now: due 1.0 at rate 0.5, seen at 2.1, runs
                // for 1.0, 1.5 and 2.0, leaving 2.5.
                if (e.Rate > 0) e.Due += e.Rate;
                else e.Cancelled = true;
                Call(e);
            }
        }
        // Backwards, so a removal shifts only entries already checked.
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            if (!entries[i].Cancelled) continue;
            free.Push(entries[i]);
            // A pooled entry must not keep its component alive.
            entries[i].Owner = null!;
            entries.RemoveAt(i);
        }
    }

    void Call(Entry e)
    {
        try { e.Method.Invoke(e.Owner, null); }
        catch (TargetInvocationException t) when (t.InnerException is not null)
        {
            runtime.Log.Exception($"delayed call '{e.Name}' of {e.Owner.GetType().Name} failed", t.InnerException);
        }
    }
}
