using System.Numerics;

namespace BeatRider.Engine;

/// <summary>
/// One running game: the objects of the loaded scene (and those kept across loads), the clock,
/// input, physics, routines and delayed calls, advanced one frame at a time by a host.
/// </summary>
public sealed partial class Runtime
{
    // Every component of every object in the runtime, in the order they joined, also those
    // whose creation hook has not run yet: a creation hook may look for the others.
    readonly List<Component> components = new();
    readonly HookList frameHooks = new(HookKinds.Frame);
    readonly HookList afterFrameHooks = new(HookKinds.AfterFrame);
    readonly HookList beforePhysicsHooks = new(HookKinds.BeforePhysics);
    readonly List<Component> firstFrameQueue = new();
    readonly List<Component> creationQueue = new();
    readonly DueRemovals removals = new();
    readonly Dictionary<SceneObject, Stack<SceneObject>> parkedCopies = new(ReferenceEqualityComparer.Instance);
    readonly List<SceneObject> scratchObjects = new();
    Component[] firstFrameBuffer = new Component[16];
    int deferDepth;
    int removedSinceCompacting; // removed components still in the list
    int liveObjects;

    public Runtime(SceneList? scenes = null, Log? log = null)
    {
        Log = log ?? new Log();
        Resources = new ResourceLibrary(Log);
        Scenes = new SceneManager(this, scenes ?? new SceneList());
        Physics = new PhysicsWorld(this);
        Activity = new ActivityZone(this);
        Routines = new RoutineScheduler(this);
        Calls = new DelayedCalls(this);
        InitAudio();
        InitServices();
        InitUserInterface();
    }

    partial void InitAudio();
    partial void UpdateAudio();
    partial void InitServices();
    partial void InitUserInterface();
    partial void UpdateUserInterface();

    public Log Log { get; }
    public GameTime Time { get; } = new();
    public Input Input { get; } = new();
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>Where objects marked <see cref="SleepWhenFar"/> are awake: around the camera, once a scene sets its focus.</summary>
    public ActivityZone Activity { get; }
    public ResourceLibrary Resources { get; }

    /// <summary>Where input comes from each frame (keyboard, a script); null reads none.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>Draws the frame; null in headless runs that need no picture.</summary>
    public IFrameRenderer? Renderer { get; set; }

    internal RoutineScheduler Routines { get; }
    internal DelayedCalls Calls { get; }
    internal SceneIndex Index { get; } = new();

    public IReadOnlyList<SceneObject> RootObjects => Index.Roots;

    /// <summary>
    /// Runs one frame, in this fixed order:
    /// 1. advance the clock, then read the input that arrived up to the frame's time (a pad press
    /// carries its own moment within it); 2. advance the audio clock, then wake the sleepers that came
    /// near the camera and put to sleep those it left behind, then the before-physics steps;
    /// 3. physics in fixed steps of scaled time, sending trigger entered/left and contact begun;
    /// 4. first-frame hooks of components created since the last frame;
    /// 5. per-frame steps, led by the user interface's pointer and key handling (clicks run
    /// their actions there); 6. routines that are due, then delayed and repeated calls that are due;
    /// 7. after-frame steps; 8. drawing; 9. removals due this frame, then a requested scene load.
    /// A failure in one step is logged with its stack and ends that step only.
    /// </summary>
    public void Frame(double realDeltaSeconds)
    {
        Phases.Begin();
        // The clock first: input read now is read at this frame's moment, and is timed by it.
        Time.Advance(realDeltaSeconds);
        Input.BeginFrame(InputSource, Time);
        Phases.Ended(FramePhases.Step.Input);
        UpdateAudio();
        Phases.Ended(FramePhases.Step.Audio);
        Activity.Update();
        RunHooks(beforePhysicsHooks, static c => c.OnBeforePhysics());
        Phases.Ended(FramePhases.Step.BeforePhysics);
        Physics.Simulate(Time.DeltaTime);
        Phases.Ended(FramePhases.Step.Physics);
        RunFirstFrameHooks();
        Phases.Ended(FramePhases.Step.FirstFrame);
        UpdateUserInterface();
        Phases.Ended(FramePhases.Step.UserInterface);
        RunHooks(frameHooks, static c =>
        {
            if (c.TakesFrameSteps) c.OnFrame();
        });
        Phases.Ended(FramePhases.Step.FrameSteps);
        Routines.RunDue();
        Calls.RunDue();
        Phases.Ended(FramePhases.Step.Routines);
        RunHooks(afterFrameHooks, static c => c.OnAfterFrame());
        Phases.Ended(FramePhases.Step.AfterFrame);
        Renderer?.Render(this);
        Phases.Ended(FramePhases.Step.Drawing);
        ProcessRemovals();
        Phases.Ended(FramePhases.Step.Removals);
        Scenes.ApplyPendingLoad();
        Phases.Ended(FramePhases.Step.SceneLoad);
        Phases.End();
    }

    /// <summary>Where the last frame's time went, step by step.</summary>
    public FramePhases Phases { get; } = new();

    // ---- creating and finding objects ----

    /// <summary>Creates an object in the scene, at the root or under a parent.</summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        if (parent is null) Attach(o);
        else o.SetParent(parent, keepWorldPosition: false);
        return o;
    }

    /// <summary>
    /// Defers the creation hooks of everything added until the returned scope ends, so that a
    /// builder can set up objects and their references first (a scene load does this).
    /// </summary>
    public IDisposable DeferCreation()
    {
        deferDepth++;
        return new CreationScope(this);
    }

    sealed class CreationScope(Runtime runtime) : IDisposable
    {
        bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            if (--runtime.deferDepth == 0) runtime.FlushCreationQueue();
        }
    }

    /// <summary>
    /// Copies a template tree (a detached object, or one in the scene) at a world position and z
    /// rotation, under a parent or at the root. References inside the tree point at the copies;
    /// the copies' creation hooks have run when this returns. A template that reuses its copies
    /// hands out a parked one, renewed, when it has one.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, float rotation, SceneObject? parent = null)
    {
        var copy = template.ReuseCopies ? ReusableCopy(template) : ObjectCopier.Copy(template);
        if (parent is not null)
        {
            copy.Transform.LocalPosition = parent.Transform.InverseTransformPoint(position);
            copy.Transform.LocalRotation = rotation - parent.Transform.Rotation;
            copy.SetParent(parent, keepWorldPosition: false);
        }
        else
        {
            copy.Transform.LocalPosition = position;
            copy.Transform.LocalRotation = rotation;
            Attach(copy);
        }
        return copy;
    }

    /// <summary>
    /// Makes the copy code of the templates' component types on a worker thread, ahead of their
    /// first copy: made on the frame of that copy (a note's burst at the first strike of a ride),
    /// it compiles code for each type and holds that frame up by tens of milliseconds.
    /// </summary>
    public void PrepareCopies(params SceneObject[] templates)
    {
        var types = new HashSet<Type>();
        foreach (var template in templates) ObjectCopier.ComponentTypes(template, types);
        Task.Run(() => ObjectCopier.Prepare(types));
    }

    SceneObject ReusableCopy(SceneObject template)
    {
        if (parkedCopies.TryGetValue(template, out var parked) && parked.Count > 0)
        {
            var copy = parked.Pop();
            copy.Incarnation++;
            ObjectCopier.Renew(copy.Record!);
            return copy;
        }
        var fresh = ObjectCopier.Copy(template, out var record);
        fresh.Origin = template;
        fresh.Record = record;
        return fresh;
    }

    /// <summary>A removed copy of a template that reuses its copies waits for the next copy, if its shape is still the template's.</summary>
    void Park(SceneObject copy)
    {
        var template = copy.Origin!;
        if (!template.ReuseCopies || !ObjectCopier.SameShape(template, copy)) return;
        copy.DetachForParking();
        if (!parkedCopies.TryGetValue(template, out var parked)) parkedCopies[template] = parked = new Stack<SceneObject>();
        parked.Push(copy);
    }

    /// <summary>Removes the object and everything under it at the end of the frame in which the delay (scaled time) runs out.</summary>
    public void Remove(SceneObject? target, float delay = 0)
    {
        if (target is null || target.IsRemoved || target.Runtime != this) return;
        removals.Add(target, Time.TimeAsDouble + Math.Max(0, delay));
    }

    /// <summary>Keeps the object's whole tree across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject target)
    {
        var root = target;
        while (root.Parent is not null) root = root.Parent;
        root.Persistent = true;
    }

    public SceneObject? FindWithTag(string tag) => Index.FirstActive(tag);

    public int CountWithTag(string tag) => Index.CountActive(tag);

    /// <summary>The first active component of the type in the scene, in creation order.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsRemoved && c.Owner.ActiveInHierarchy) return t;
        return null;
    }

    /// <summary>All active components of the type in the scene, in creation order.</summary>
    public List<T> FindAll<T>(List<T>? into = null) where T : class
    {
        into ??= new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsRemoved && c.Owner.ActiveInHierarchy) into.Add(t);
        return into;
    }

    /// <summary>Finds an active object by name anywhere in the scene (slow; for set-up and tests).</summary>
    public SceneObject? FindByName(string name)
    {
        foreach (var root in Index.Roots)
        {
            if (root.Name == name && root.ActiveInHierarchy) return root;
            var found = root.FindDescendant(name);
            if (found is not null && found.ActiveInHierarchy) return found;
        }
        return null;
    }

    // ---- life cycle of objects and components ----

    internal void Attach(SceneObject root)
    {
        JoinTree(root);
        if (root.Parent is null) Index.AddRoot(root);
        root.RefreshActivation();
    }

    void JoinTree(SceneObject o)
    {
        // Room to remove everything there is at once: a removal never grows the lists during play.
        if (++liveObjects > removals.Capacity)
        {
            removals.EnsureCapacity(liveObjects);
            scratchObjects.EnsureCapacity(removals.Capacity);
        }
        o.Runtime = this;
        o.Dormant = o.Parent?.Dormant ?? false;
        Index.AddTagged(o);
        foreach (var c in o.ComponentList) AddToComponentList(c);
        foreach (var child in o.ChildList) JoinTree(child);
    }

    void AddToComponentList(Component c)
    {
        if (c.Listed) return;
        c.Listed = true;
        components.Add(c);
    }

    internal void ComponentAdded(Component c)
    {
        AddToComponentList(c);
        if (c.Owner.ActiveInHierarchy) Activate(c);
    }

    internal void ActivationChanged(SceneObject o, bool active)
    {
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (active) Activate(list[i]);
            else Deactivate(list[i]);
        }
    }

    void Activate(Component c)
    {
        if (!c.Created)
        {
            if (deferDepth > 0)
            {
                if (!c.QueuedForCreation)
                {
                    c.QueuedForCreation = true;
                    creationQueue.Add(c);
                }
                return;
            }
            c.Created = true;
            Register(c);
            Guard(c, static x => x.OnCreated(), "creation");
            return;
        }
        Register(c);
    }

    void Register(Component c)
    {
        if (c.IsRemoved || !c.Owner.ActiveInHierarchy) return;
        var kinds = ComponentHooks.Of(c.GetType());
        if ((kinds & HookKinds.Frame) != 0) frameHooks.Add(c);
        if ((kinds & HookKinds.AfterFrame) != 0) afterFrameHooks.Add(c);
        if ((kinds & HookKinds.BeforePhysics) != 0) beforePhysicsHooks.Add(c);
        if (!c.FirstFrameDone && !c.QueuedForFirstFrame)
        {
            c.QueuedForFirstFrame = true;
            firstFrameQueue.Add(c);
        }
        Guard(c, static x => x.OnBecameActive(), "activation");
    }

    /// <summary>
    /// Puts a tree to sleep or wakes it: asleep, its components leave the per-frame and
    /// after-frame steps and its engine parts (volumes, sprites) leave their systems.
    /// </summary>
    internal void SetDormant(SceneObject o, bool asleep)
    {
        o.Dormant = asleep;
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Created || c.IsRemoved || !o.ActiveInHierarchy) continue;
            frameHooks.SetAwake(c, !asleep && c.TakesFrameSteps);
            afterFrameHooks.SetAwake(c, !asleep);
            beforePhysicsHooks.SetAwake(c, !asleep);
            c.OnDormancyChanged(asleep);
        }
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++)
            // A sleeper inside a waking tree (a piece of a long hold) keeps sleeping while it is far itself.
            if (asleep || !SleepWhenFar.SleepsOnItsOwn(children[i])) SetDormant(children[i], asleep);
    }

    /// <summary>A component switched its per-frame steps off or on (<see cref="Component.StepsEachFrame"/>): it leaves the calls or rejoins them in its place.</summary>
    internal void FrameStepsChanged(Component c)
    {
        if (!c.Created || c.IsRemoved || !c.Owner.ActiveInHierarchy) return;
        frameHooks.SetAwake(c, c.TakesFrameSteps && !c.Owner.Dormant);
    }

    void Deactivate(Component c)
    {
        if (!c.Created) return;
        frameHooks.Remove(c);
        afterFrameHooks.Remove(c);
        beforePhysicsHooks.Remove(c);
        Routines.StopAll(c);
        Guard(c, static x => x.OnBecameInactive(), "deactivation");
    }

    void FlushCreationQueue()
    {
        // Creation hooks may create more objects; those are created at once (not deferred).
        for (int i = 0; i < creationQueue.Count; i++)
        {
            var c = creationQueue[i];
            c.QueuedForCreation = false;
            if (!c.Created && !c.IsRemoved && c.Owner.ActiveInHierarchy) Activate(c);
        }
        creationQueue.Clear();
    }

    /// <summary>A component waiting for its first frame while disabled waits outside the queue, so it costs no frame anything.</summary>
    internal void ComponentEnabled(Component c)
    {
        if (!c.Created || c.FirstFrameDone || c.QueuedForFirstFrame || c.IsRemoved || !c.Owner.ActiveInHierarchy) return;
        c.QueuedForFirstFrame = true;
        firstFrameQueue.Add(c);
    }

    void RunFirstFrameHooks()
    {
        int n = firstFrameQueue.Count;
        if (n == 0) return;
        if (firstFrameBuffer.Length < n) firstFrameBuffer = new Component[n * 2];
        firstFrameQueue.CopyTo(firstFrameBuffer);
        firstFrameQueue.Clear();
        for (int i = 0; i < n; i++)
        {
            var c = firstFrameBuffer[i];
            firstFrameBuffer[i] = null!;
            c.QueuedForFirstFrame = false;
            if (c.IsRemoved || c.FirstFrameDone) continue;
            if (!c.Owner.ActiveInHierarchy) continue; // queued again when reactivated
            if (!c.Enabled) continue; // queued again when enabled
            c.FirstFrameDone = true;
            Guard(c, static x => x.OnFirstFrame(), "first-frame step");
        }
    }

    void RunHooks(HookList hooks, Action<Component> call)
    {
        int n = hooks.Snapshot(out var buffer);
        for (int i = 0; i < n; i++)
        {
            var c = buffer[i];
            buffer[i] = null!;
            if (c.Enabled && c.FirstFrameDone && !c.IsRemoved && c.Owner.ActiveInHierarchy)
                GuardUntimed(c, call, "frame step");
        }
    }

    /// <summary>Runs a one-off hook (creation, first frame, removal...), timed so that a long frame can name it.</summary>
    internal void Guard(Component c, Action<Component> call, string what)
    {
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        GuardUntimed(c, call, what);
        Phases.Hook(c, what, began);
    }

    // The per-frame steps go untimed: they are many, and a timestamp each would cost the steady frame.
    void GuardUntimed(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception e)
        {
            Log.Exception($"{what} of {c.GetType().Name} on '{c.Owner.Name}' failed", e);
        }
    }

    void ProcessRemovals()
    {
        if (removals.Count > 0)
        {
            scratchObjects.Clear();
            removals.TakeDue(Time.TimeAsDouble + 1e-7, scratchObjects);
            foreach (var target in scratchObjects) RemoveNow(target);
            scratchObjects.Clear();
        }
        // Searches skip removed components, so the list is compacted only once they make up half
        // of it: a removal costs the same however large the scene is.
        if (removedSinceCompacting > 64 && removedSinceCompacting * 2 > components.Count) CompactComponents();
    }

    void CompactComponents()
    {
        components.RemoveAll(static c =>
        {
            if (!c.IsRemoved) return false;
            c.Listed = false;
            return true;
        });
        removedSinceCompacting = 0;
    }

    /// <summary>Removes the object and its tree at once (scene unloads, and the end-of-frame removals).</summary>
    internal void RemoveNow(SceneObject target)
    {
        if (target.IsRemoved) return;
        if (target.ActiveInHierarchy)
        {
            // Leave the simulation first, so the others see their overlaps end.
            target.IsRemoved = true;
            target.RefreshActivation();
        }
        target.IsRemoved = true;
        EndTree(target);
        if (target.Parent is { } parent) parent.ChildList.Remove(target);
        else Index.RemoveRoot(target);
        removedSinceCompacting += CountComponents(target);
        if (target.Origin is not null) Park(target);
    }

    static int CountComponents(SceneObject o)
    {
        int n = o.ComponentList.Count;
        foreach (var child in o.ChildList) n += CountComponents(child);
        return n;
    }

    void EndTree(SceneObject o)
    {
        o.IsRemoved = true;
        liveObjects--;
        Index.RemoveTagged(o);
        foreach (var c in o.ComponentList)
        {
            if (!c.Created) continue;
            Routines.StopAll(c);
            Calls.Cancel(c, null);
            Guard(c, static x => x.OnRemoved(), "removal");
        }
        foreach (var child in o.ChildList) EndTree(child);
    }

    /// <summary>Removes everything not kept across loads; used by scene loading.</summary>
    internal void ClearScene()
    {
        scratchObjects.Clear();
        foreach (var root in Index.Roots)
            if (!root.Persistent) scratchObjects.Add(root);
        foreach (var root in scratchObjects) RemoveNow(root);
        scratchObjects.Clear();
        removals.DropRemoved();
        CompactComponents();
        // Parked copies belong to the templates of the scene that ended.
        parkedCopies.Clear();
    }
}

public sealed partial class Runtime
{
    /// <summary>Lets every active component draw its debug overlay lines.</summary>
    public void DrawDebugOverlay(DebugDraw draw)
    {
        foreach (var c in components)
            if (c.Created && !c.IsRemoved && c.Owner.ActiveInHierarchy)
                Guard(c, x => x.OnDebugOverlay(draw), "debug overlay");
    }
}

public sealed partial class Runtime
{
    /// <summary>The active sprite renderers, for the host's drawing step.</summary>
    public DrawableSet Drawables { get; } = new();
}
