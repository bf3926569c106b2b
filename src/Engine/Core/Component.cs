using System.Collections;
using System.Numerics;

namespace BeatRider.Engine;

/// <summary>
/// Base of everything that lives on a scene object. The runtime calls the hooks below, in this
/// order over a component's life (the order within a frame is on <see cref="Runtime.Frame"/>):
/// <list type="number">
/// <item>Creation: <see cref="OnCreated"/>, once, when the object is first active in a running
/// scene. A scene build or a copy calls it once the whole tree is set up, so references given
/// by the builder are already in place.</item>
/// <item>Activation: while its object is active in the hierarchy, the component takes part in
/// frames, physics and drawing. Deactivating the object takes it out and stops its routines;
/// activating it again puts it back without a second creation.</item>
/// <item>First frame: <see cref="OnFirstFrame"/>, once, early in the first frame in which it is
/// active and enabled, before its first per-frame step.</item>
/// <item>Frame: <see cref="OnFrame"/> every frame while active and enabled, in no defined order
/// among components.</item>
/// <item>After-frame: <see cref="OnAfterFrame"/> once every per-frame step, routine and delayed
/// call due this frame has run.</item>
/// <item>Removal: <see cref="OnRemoved"/> at the end of the frame in which its object's removal
/// falls due, or when its scene unloads; its routines and delayed calls end with it.</item>
/// </list>
/// Trigger and contact hooks come from the physics step, before the first-frame hooks; the
/// before-physics step (<see cref="OnBeforePhysics"/>) comes ahead of it, from the second frame on.
/// A copy (<see cref="Runtime.Instantiate"/>) keeps the public fields and the
/// <see cref="SceneSetAttribute"/> fields; references to objects and components inside the
/// copied tree point at their copies, and every other field starts as the constructor leaves it.
/// A hook that throws is logged with its stack and ends only that call.
/// </summary>
public abstract class Component
{
    public SceneObject Owner { get; internal set; } = null!;

    public Transform Transform => Owner.Transform;

    /// <summary>The runtime of the owner. Only valid once the object is placed in a runtime.</summary>
    public Runtime Runtime => Owner.Runtime ?? throw new InvalidOperationException($"{GetType().Name} on '{Owner.Name}' is not in a running scene");

    /// <summary>A disabled component gets no per-frame, after-frame or first-frame calls.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (value) Owner?.Runtime?.ComponentEnabled(this);
        }
    }

    internal bool enabled = true;

    /// <summary>
    /// While false the component takes no per-frame step (<see cref="OnFrame"/>) and costs the
    /// frame nothing, but keeps its place in their order; everything else (events, routines,
    /// after-frame steps) goes on. For a component that knows it has nothing to do for a while,
    /// and what will wake it. Switched off, it takes no further step; switched on during the
    /// per-frame steps, its steps start with the next frame's.
    /// </summary>
    public bool StepsEachFrame
    {
        get => TakesFrameSteps;
        set
        {
            if (TakesFrameSteps == value) return;
            TakesFrameSteps = value;
            Owner?.Runtime?.FrameStepsChanged(this);
        }
    }

    internal bool TakesFrameSteps = true;

    /// <summary>The owner is alive and active in its scene, and the component is enabled.</summary>
    public bool IsActiveAndEnabled => Enabled && Owner is { ActiveInHierarchy: true, IsRemoved: false };

    public bool IsRemoved => Owner is null || Owner.IsRemoved;

    internal bool Created;
    internal bool FirstFrameDone;
    internal bool QueuedForFirstFrame;
    internal bool QueuedForCreation;
    internal bool Listed; // in the runtime's list of components (removed ones leave it lazily)
    internal int FrameSlot = -1;
    internal int AfterFrameSlot = -1;
    internal int BeforePhysicsSlot = -1;

    protected GameTime Time => Runtime.Time;
    protected Input Input => Runtime.Input;
    protected Log Log => Runtime.Log;

    // ---- hooks ----

    /// <summary>When the object is created (or first activated, if it starts inactive).</summary>
    protected internal virtual void OnCreated() { }

    /// <summary>Once, before the component's first per-frame step.</summary>
    protected internal virtual void OnFirstFrame() { }

    /// <summary>Every frame.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Every frame, after every component's per-frame step and the routines that were due.</summary>
    protected internal virtual void OnAfterFrame() { }

    /// <summary>
    /// Every frame from the one after its first, before the physics steps: for what must see where
    /// things stand before volumes meet (waking what has come near, say).
    /// </summary>
    protected internal virtual void OnBeforePhysics() { }

    /// <summary>Another volume began to overlap a trigger volume of this object (or this object's volume overlaps a trigger).</summary>
    protected internal virtual void OnTriggerEntered(BoxCollider other) { }

    /// <summary>Another volume stopped overlapping.</summary>
    protected internal virtual void OnTriggerLeft(BoxCollider other) { }

    /// <summary>Two solid volumes began to touch.</summary>
    protected internal virtual void OnContactBegun(Contact contact) { }

    /// <summary>The object is being removed; the component is about to end.</summary>
    protected internal virtual void OnRemoved() { }

    /// <summary>Draws layout aids in the debug overlay; not part of the game's picture.</summary>
    protected internal virtual void OnDebugOverlay(DebugDraw draw) { }

    /// <summary>Engine components use these to join and leave systems (physics, drawing, audio).</summary>
    internal virtual void OnBecameActive() { }

    internal virtual void OnBecameInactive() { }

    /// <summary>Engine components leave and rejoin their systems as the object's tree falls asleep and wakes (<see cref="SleepWhenFar"/>).</summary>
    internal virtual void OnDormancyChanged(bool asleep) { }

    // ---- routines ----

    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine, null);

    /// <summary>Begins the routine returned by this component's method of that name (no parameters, or one).</summary>
    public Routine? StartRoutine(string methodName, object? argument = null)
    {
        var method = MethodCache.FindRoutine(GetType(), methodName, argument);
        if (method is null)
        {
            Runtime.Log.Error($"{GetType().Name} has no routine named '{methodName}'");
            return null;
        }
        var iterator = (IEnumerator)method.Invoke(this, method.GetParameters().Length == 0 ? null : new[] { argument })!;
        return Runtime.Routines.Start(this, iterator, methodName);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopRoutine(string methodName) => Runtime.Routines.StopNamed(this, methodName);

    public void StopAllRoutines() => Owner.Runtime?.Routines.StopAll(this);

    // ---- delayed calls ----

    /// <summary>Calls this component's method of that name after a delay in scaled time.</summary>
    public void Invoke(string methodName, float delay) => Runtime.Calls.Schedule(this, methodName, delay, repeatRate: 0);

    /// <summary>Calls the method after a delay and then repeatedly, every <paramref name="rate"/> seconds of scaled time.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate) => Runtime.Calls.Schedule(this, methodName, delay, rate);

    public void CancelInvoke() => Owner.Runtime?.Calls.Cancel(this, null);

    public void CancelInvoke(string methodName) => Owner.Runtime?.Calls.Cancel(this, methodName);

    // ---- shortcuts to the runtime ----

    public SceneObject Instantiate(SceneObject template, Vector3 position, float rotation, SceneObject? parent = null) =>
        Runtime.Instantiate(template, position, rotation, parent);

    public void Remove(SceneObject target, float delay = 0) => Runtime.Remove(target, delay);

    public void Remove(Component target, float delay = 0) => Runtime.Remove(target.Owner, delay);

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    public T? FindFirst<T>() where T : class => Runtime.FindFirst<T>();
}
