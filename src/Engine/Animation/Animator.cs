namespace BeatRider.Engine;

/// <summary>
/// Plays the states of a shared <see cref="AnimatorDefinition"/> on its object and the object's
/// descendants. Each frame it advances the current state's time (scaled time, or real time with
/// <see cref="UnscaledTime"/>), fires the events passed, takes at most one transition, applies the
/// pose of the current state and fires the events of a state just begun. A state shows its start
/// pose in the frame it begins, and its time counts from the next frame. A disabled animator
/// neither advances nor applies. Unknown names are logged once and otherwise ignored.
/// Held at the end of a clip that does not loop with no transition to take, each further frame
/// would give the same pose and no event, so its steps do nothing until a parameter is set, a
/// state is played or a definition given; a frame missed (disabled, inactive, asleep) applies it again.
/// </summary>
public sealed class Animator : Component
{
    // A frame never fires more passes than this of a very short looping clip, so a stall cannot freeze the game.
    const int MaxPassesPerFrame = 64;

    [SceneSet] AnimatorDefinition? definition;
    [SceneSet] bool unscaledTime;

    readonly ProblemReport problems = new();
    AnimatorDefinition? prepared;   // the definition the state below belongs to
    object?[][]? targets;          // per state, per track: what the track drives (null: nothing found)
    bool[] values = [];
    int state = -1;
    double time;                   // seconds into the state; past the clip's length only when it loops
    double eventCursor;            // events after it (or at it, when inclusive) have yet to fire
    bool eventCursorInclusive;
    bool justEntered;
    int entries;                   // counts state changes, so an event that changes state ends the old state's events
    bool holding;                  // at the end of a clip that does not loop, with nothing to take it on
    long steppedFrame = -1;        // the frame of the last step

    /// <summary>Setting another definition starts over in its default state, with its parameters' defaults.</summary>
    public AnimatorDefinition? Definition
    {
        get => definition;
        set
        {
            if (ReferenceEquals(definition, value)) return;
            definition = value;
            holding = false;
            if (Created) Start();
        }
    }

    /// <summary>Runs on real time, for animations that go on while the game is paused.</summary>
    public bool UnscaledTime
    {
        get => unscaledTime;
        set => unscaledTime = value;
    }

    public string? CurrentStateName => Prepare() ? definition!.States[state].Name : null;

    /// <summary>Time in the current state in passes of its clip: 0.5 half-way; above 1 after loops of a looping clip.</summary>
    public float NormalizedTime => Prepare() ? (float)Normalized() : 0;

    /// <summary>Switches to the state at once, from a point of its clip (0 the start, 1 the end).</summary>
    public void Play(string stateName, float normalizedTime = 0)
    {
        if (!Prepare()) { problems.Report(this, AnimatorProblem.NoDefinition, $"play {stateName}"); return; }
        int s = definition!.StateIndex(stateName);
        if (s < 0) { problems.Report(this, AnimatorProblem.UnknownState, stateName); return; }
        Enter(s, normalizedTime);
        if (targets is not null && IsActiveAndEnabled) ApplyPose();
    }

    public bool IsInState(string stateName)
    {
        if (!Prepare()) return false;
        int s = definition!.StateIndex(stateName);
        if (s < 0) problems.Report(this, AnimatorProblem.UnknownState, stateName);
        return s >= 0 && s == state;
    }

    /// <summary>Sets the trigger until a transition consumes it or it is reset.</summary>
    public void SetTrigger(string name) => SetParameter(name, AnimatorParameterKind.Trigger, true);

    public void ResetTrigger(string name) => SetParameter(name, AnimatorParameterKind.Trigger, false);

    public void SetBool(string name, bool value) => SetParameter(name, AnimatorParameterKind.Bool, value);

    public bool GetBool(string name)
    {
        int i = ParameterIndex(name, AnimatorParameterKind.Bool);
        return i >= 0 && values[i];
    }

    protected internal override void OnCreated() => Start();

    protected internal override void OnFrame()
    {
        if (!Prepare()) return;
        long frame = Time.FrameCount;
        bool held = holding && frame == steppedFrame + 1;
        steppedFrame = frame;
        if (held) return;
        holding = false;
        if (justEntered) justEntered = false;
        else Advance(unscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
        FirePassedEvents();
        if (!IsActiveAndEnabled) return;
        int next = definition!.TakeTransition(state, values, Normalized());
        if (next >= 0) Enter(next, 0);
        ApplyPose();
        justEntered = false;
        // Before the events: one that sets a parameter takes the hold off again.
        holding = next < 0 && !Clip.Loop && time >= Clip.Length;
        FirePassedEvents();
    }

    /// <summary>Starts in the default state, with the parameters' defaults, and binds the tracks to the objects they animate.</summary>
    void Start()
    {
        if (definition is not null && ReferenceEquals(prepared, definition) && targets is not null)
        {
            // A renewed copy: the same definition on the same tree starts over without binding again.
            definition.ResetValues(values);
            Enter(definition.DefaultStateIndex, 0);
            return;
        }
        targets = null;
        if (!Prepare()) return;
        targets = new TrackBinder(this, problems).Bind(definition!);
    }

    /// <summary>Readies the state for the current definition; false without one.</summary>
    bool Prepare()
    {
        if (definition is null) return false;
        if (ReferenceEquals(prepared, definition)) return true;
        prepared = definition;
        targets = null;
        values = new bool[definition.Parameters.Count];
        definition.ResetValues(values);
        Enter(definition.DefaultStateIndex, 0);
        return true;
    }

    void SetParameter(string name, AnimatorParameterKind kind, bool value)
    {
        int i = ParameterIndex(name, kind);
        if (i < 0) return;
        values[i] = value;
        holding = false; // a transition may hold now
    }

    int ParameterIndex(string name, AnimatorParameterKind kind)
    {
        if (!Prepare()) { problems.Report(this, AnimatorProblem.NoDefinition, $"use parameter {name}"); return -1; }
        int i = definition!.ParameterIndex(name, kind);
        if (i < 0) problems.Report(this, kind == AnimatorParameterKind.Trigger ? AnimatorProblem.UnknownTrigger : AnimatorProblem.UnknownBool, name);
        return i;
    }

    AnimationClip Clip => definition!.States[state].Clip;

    void Enter(int s, float normalizedTime)
    {
        state = s;
        var clip = Clip;
        double start = float.IsNaN(normalizedTime) ? 0 : Math.Max(0, normalizedTime);
        if (!clip.Loop) start = Math.Min(start, 1);
        time = start * clip.Length;
        eventCursor = time;
        eventCursorInclusive = true;
        justEntered = true;
        holding = false;
        entries++;
    }

    void Advance(float delta)
    {
        var clip = Clip;
        time += delta * definition!.States[state].Speed;
        if (!clip.Loop) time = Math.Min(time, clip.Length);
    }

    double Normalized()
    {
        var length = Clip.Length;
        return length > 0 ? time / length : 1;
    }

    void ApplyPose()
    {
        var clip = Clip;
        var bound = targets![state];
        var tracks = clip.TrackArray;
        var at = (float)(clip.Loop ? time % clip.Length : time);
        for (int i = 0; i < tracks.Length; i++)
            if (bound[i] is { } target) tracks[i].Apply(target, at);
    }

    void FirePassedEvents()
    {
        var clip = Clip;
        var events = clip.EventArray;
        double from = eventCursor, to = time;
        bool inclusive = eventCursorInclusive;
        eventCursor = time;
        eventCursorInclusive = false;
        if (events.Length == 0) return;
        if (!clip.Loop)
        {
            FireBetween(events, from, inclusive, to);
            return;
        }
        double length = clip.Length;
        long last = (long)Math.Floor(to / length);
        long first = Math.Max((long)Math.Floor(from / length), last - MaxPassesPerFrame + 1);
        for (long pass = first; pass <= last; pass++)
        {
            double offset = pass * length;
            if (!FireBetween(events, from - offset, inclusive, to - offset)) return;
        }
    }

    /// <summary>Fires the events after <paramref name="from"/> (or at it) up to <paramref name="to"/>; false once they should stop.</summary>
    bool FireBetween(AnimationEvent[] events, double from, bool inclusive, double to)
    {
        int entry = entries;
        foreach (var e in events)
        {
            if (e.Time > to) break;
            if (e.Time < from || (e.Time == from && !inclusive)) continue;
            Fire(e);
            if (entries != entry || !IsActiveAndEnabled) return false;
        }
        return true;
    }

    void Fire(AnimationEvent e)
    {
        var components = Owner.ComponentList;
        bool received = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (EventMethods.Find(c.GetType(), e) is not { } target) continue;
            received = true;
            try { target.Method.Invoke(c, target.TakesArgument ? e.Arguments : null); }
            catch (System.Reflection.TargetInvocationException failure) when (failure.InnerException is { } inner)
            {
                Log.Exception($"animation event '{e.Method}' of {c.GetType().Name} on '{Owner.Name}' failed", inner);
            }
        }
        if (!received) problems.Report(this, AnimatorProblem.NoEventReceiver, e.Method);
    }
}
