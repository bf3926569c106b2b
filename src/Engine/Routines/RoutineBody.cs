using System.Collections;

namespace BeatRider.Engine;

/// <summary>
/// A routine written as a small state machine that can run again once it has ended, for routines
/// begun very often (on every strike): begun through a <see cref="RoutinePool{TOwner, TBody}"/>,
/// it allocates nothing. <see cref="Step"/> runs part <c>index</c> of the routine and says what it
/// waits for before the next part (as an iterator's yield would), or false when the routine ends.
/// </summary>
public abstract class RoutineBody<TOwner> : IEnumerator where TOwner : Component
{
    int next;

    /// <summary>The component the routine runs for.</summary>
    protected TOwner Owner { get; private set; } = null!;

    public object? Current { get; private set; }

    protected abstract bool Step(int index, out object? wait);

    public bool MoveNext()
    {
        bool more = Step(next++, out var wait);
        Current = more ? wait : null;
        return more;
    }

    public void Reset()
    {
        next = 0;
        Current = null;
    }

    internal void Bind(TOwner owner) => Owner = owner;
}

/// <summary>
/// Runs of one reusable routine for one component: a run that has ended is begun again, and a new
/// body is made only when every run is still going, so runs may overlap as iterator routines can.
/// The runs carry the body type's name, so stopping routines by that name stops them.
/// </summary>
public sealed class RoutinePool<TOwner, TBody> where TOwner : Component where TBody : RoutineBody<TOwner>, new()
{
    static readonly string Name = typeof(TBody).Name;
    readonly List<Routine> runs = new();

    public void Start(TOwner owner)
    {
        var scheduler = owner.Runtime.Routines;
        foreach (var run in runs)
            if (run.IsDone && run.Owner == owner)
            {
                scheduler.Restart(run);
                return;
            }
        var body = new TBody();
        body.Bind(owner);
        runs.Add(scheduler.Start(owner, body, Name));
    }
}
