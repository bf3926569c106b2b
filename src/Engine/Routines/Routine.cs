using System.Collections;

namespace BeatRider.Engine;

/// <summary>
/// A resumable routine: an iterator that yields what it waits for. null waits one frame,
/// <see cref="WaitForSeconds"/> scaled time, <see cref="WaitForRealSeconds"/> real time,
/// another <see cref="Routine"/>, a nested iterator or any <see cref="IPendingOperation"/> until done.
/// </summary>
public sealed class Routine : IPendingOperation
{
    internal Routine(Component owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Body = body;
        Name = name;
    }

    public string? Name { get; }

    public bool IsDone { get; private set; }

    internal Component Owner { get; }
    internal IEnumerator Body { get; }
    internal RoutineWait Wait;
    internal double WaitUntil;
    internal long WaitFrame;
    internal IPendingOperation? WaitOn;
    internal bool Started;
    internal bool Scheduled; // in the scheduler's list (a done one leaves it at the end of the routine step)

    public void Stop() => IsDone = true;

    /// <summary>Readies a finished routine to run its (reset) body again.</summary>
    internal void Rearm()
    {
        IsDone = false;
        Started = false;
        WaitOn = null;
        Body.Reset();
    }
}

internal enum RoutineWait { NextFrame, ScaledTime, RealTime, Operation }

/// <summary>Advances the routines of all components; see the frame order on <see cref="Runtime.Frame"/>.</summary>
internal sealed class RoutineScheduler(Runtime runtime)
{
    // Floating sums of frame times land a hair off round numbers; this keeps a 2 s wait at 2 s.
    const double Tolerance = 1e-7;
    readonly List<Routine> active = new();
    Routine[] buffer = new Routine[16];

    public int Count => active.Count;

    public Routine Start(Component owner, IEnumerator body, string? name)
    {
        var routine = new Routine(owner, body, name);
        if (!owner.Owner.ActiveInHierarchy)
        {
            runtime.Log.Error($"routine '{name ?? body.GetType().Name}' not begun: '{owner.Owner.Name}' is inactive");
            routine.Stop();
            return routine;
        }
        Schedule(routine);
        return routine;
    }

    /// <summary>Runs a finished routine again from the start of its body (see <see cref="RoutinePool{TOwner, TBody}"/>).</summary>
    internal void Restart(Routine routine)
    {
        routine.Rearm();
        if (!routine.Owner.Owner.ActiveInHierarchy)
        {
            runtime.Log.Error($"routine '{routine.Name}' not begun: '{routine.Owner.Owner.Name}' is inactive");
            routine.Stop();
            return;
        }
        Schedule(routine);
    }

    void Schedule(Routine routine)
    {
        if (!routine.Scheduled)
        {
            routine.Scheduled = true;
            active.Add(routine);
        }
        Advance(routine); // runs up to its first wait at once
    }

    public void StopAll(Component owner)
    {
        foreach (var r in active)
            if (r.Owner == owner) r.Stop();
    }

    public void StopNamed(Component owner, string name)
    {
        foreach (var r in active)
            if (r.Owner == owner && r.Name == name) r.Stop();
    }

    public void RunDue()
    {
        int n = active.Count;
        if (buffer.Length < n) buffer = new Routine[Math.Max(n, buffer.Length * 2)];
        active.CopyTo(buffer);
        for (int i = 0; i < n; i++)
        {
            var r = buffer[i];
            buffer[i] = null!;
            if (!r.IsDone && IsDue(r)) Advance(r);
        }
        active.RemoveAll(static r =>
        {
            if (!r.IsDone) return false;
            r.Scheduled = false;
            return true;
        });
    }

    bool IsDue(Routine r) => r.Wait switch
    {
        RoutineWait.NextFrame => runtime.Time.FrameCount >= r.WaitFrame,
        RoutineWait.ScaledTime => runtime.Time.TimeAsDouble + Tolerance >= r.WaitUntil,
        RoutineWait.RealTime => runtime.Time.UnscaledTimeAsDouble + Tolerance >= r.WaitUntil,
        _ => r.WaitOn!.IsDone,
    };

    void Advance(Routine r)
    {
        // A timed wait that follows at once on the end of one of the same kind counts from
        // where that one ran out, not from the frame that noticed: a routine that waits in
        // steps (typing, a metronome) keeps its pace at any frame rate.
        bool timed = r.Started && r.Wait is RoutineWait.ScaledTime or RoutineWait.RealTime;
        var chainKind = timed ? r.Wait : RoutineWait.NextFrame;
        r.Started = true;
        try
        {
            if (!r.Body.MoveNext())
            {
                r.Stop();
                return;
            }
        }
        catch (Exception e)
        {
            runtime.Log.Exception($"routine '{r.Name ?? r.Body.GetType().Name}' of {r.Owner.GetType().Name} on '{r.Owner.Owner.Name}' failed", e);
            r.Stop();
            return;
        }
        if (r.IsDone) return; // the routine stopped its own component's routines
        SetWait(r, r.Body.Current, chainKind, r.WaitUntil);
    }

    void SetWait(Routine r, object? yielded, RoutineWait chainKind, double chainFrom)
    {
        var time = runtime.Time;
        switch (yielded)
        {
            case WaitForSeconds w:
                r.Wait = RoutineWait.ScaledTime;
                r.WaitUntil = (chainKind == RoutineWait.ScaledTime ? chainFrom : time.TimeAsDouble) + w.Seconds;
                break;
            case WaitForRealSeconds w:
                r.Wait = RoutineWait.RealTime;
                r.WaitUntil = (chainKind == RoutineWait.RealTime ? chainFrom : time.UnscaledTimeAsDouble) + w.Seconds;
                break;
            case IPendingOperation op:
                r.Wait = RoutineWait.Operation;
                r.WaitOn = op;
                break;
            case IEnumerator nested:
                r.Wait = RoutineWait.Operation;
                r.WaitOn = Start(r.Owner, nested, null);
                break;
            default:
                r.Wait = RoutineWait.NextFrame;
                r.WaitFrame = time.FrameCount + 1;
                break;
        }
    }
}
