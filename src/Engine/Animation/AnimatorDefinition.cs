using System.Collections.ObjectModel;

namespace BeatRider.Engine;

public enum AnimatorParameterKind { Trigger, Bool }

/// <summary>A state of an animator: a clip played at a speed (1 is the clip's own pace).</summary>
public sealed record AnimatorState(string Name, AnimationClip Clip, float Speed);

/// <summary>A value transitions test: a trigger (set until a transition consumes it) or a boolean.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterKind Kind, bool DefaultValue);

/// <summary>
/// States, parameters and transitions of an animator. Immutable and shared by every animator
/// using it; each animator keeps its own state. Transitions switch at once (no blending) and are
/// tried in the order they were defined; a frame takes at most one.
/// </summary>
public sealed class AnimatorDefinition
{
    readonly Dictionary<string, int> stateIndex;
    readonly Dictionary<string, int> parameterIndex;
    readonly Transition[] transitions;
    readonly int[][] transitionsFrom;

    AnimatorDefinition(AnimatorState[] states, AnimatorParameter[] parameters, Transition[] transitions, int defaultState)
    {
        States = Array.AsReadOnly(states);
        Parameters = Array.AsReadOnly(parameters);
        stateIndex = IndexByName(states, static s => s.Name);
        parameterIndex = IndexByName(parameters, static p => p.Name);
        this.transitions = transitions;
        DefaultStateIndex = defaultState;
        transitionsFrom = new int[states.Length][];
        var applicable = new List<int>();
        for (int s = 0; s < states.Length; s++)
        {
            applicable.Clear();
            for (int t = 0; t < transitions.Length; t++)
                if (transitions[t].From == s || transitions[t].From == AnyState) applicable.Add(t);
            transitionsFrom[s] = applicable.ToArray();
        }
    }

    const int AnyState = -1;

    public ReadOnlyCollection<AnimatorState> States { get; }

    public ReadOnlyCollection<AnimatorParameter> Parameters { get; }

    public string DefaultState => States[DefaultStateIndex].Name;

    internal int DefaultStateIndex { get; }

    /// <summary>The state's index, or -1.</summary>
    internal int StateIndex(string name) => stateIndex.GetValueOrDefault(name, -1);

    /// <summary>The parameter's index if it exists and is of that kind, or -1.</summary>
    internal int ParameterIndex(string name, AnimatorParameterKind kind) =>
        parameterIndex.TryGetValue(name, out var i) && Parameters[i].Kind == kind ? i : -1;

    internal void ResetValues(bool[] values)
    {
        for (int i = 0; i < values.Length; i++) values[i] = Parameters[i].DefaultValue;
    }

    /// <summary>
    /// The state the first applicable transition leads to, consuming its triggers, or -1 if none
    /// applies. <paramref name="normalizedTime"/> is the current state's time in passes of its clip.
    /// </summary>
    internal int TakeTransition(int state, bool[] values, double normalizedTime)
    {
        foreach (var t in transitionsFrom[state])
        {
            var transition = transitions[t];
            if (!transition.Holds(state, values, normalizedTime)) continue;
            transition.ConsumeTriggers(values);
            return transition.To;
        }
        return -1;
    }

    static Dictionary<string, int> IndexByName<T>(T[] items, Func<T, string> name)
    {
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < items.Length; i++) index[name(items[i])] = i;
        return index;
    }

    readonly record struct Condition(int Parameter, bool Value, bool IsTrigger);

    sealed class Transition(int from, int to, Condition[] conditions, float? exitTime)
    {
        readonly bool hasTrigger = Array.Exists(conditions, static c => c.IsTrigger);

        // Small allowance so that an exit time of 1 is reached by a clip whose frames sum to just under its length.
        const double ExitTimeTolerance = 1e-6;

        public int From { get; } = from;
        public int To { get; } = to;

        public bool Holds(int state, bool[] values, double normalizedTime)
        {
            // From any state into the state already playing only on a trigger: a boolean would
            // restart the state every frame, while a trigger asks for one restart.
            if (From == AnyState && To == state && !hasTrigger) return false;
            if (exitTime is { } e && normalizedTime + ExitTimeTolerance < e) return false;
            foreach (var c in conditions)
                if (values[c.Parameter] != c.Value) return false;
            return true;
        }

        public void ConsumeTriggers(bool[] values)
        {
            foreach (var c in conditions)
                if (c.IsTrigger) values[c.Parameter] = false;
        }
    }

    /// <summary>
    /// Builds a definition, for example
    /// <c>new AnimatorDefinition.Builder().State("Idle", idle).State("Vanish", vanish).Trigger("Destroy")
    /// .Transition("Idle", "Vanish", trigger: "Destroy").Default("Idle").Build()</c>.
    /// Mistakes in the definition (unknown names, a transition without any condition) fail in
    /// <see cref="Build"/>, when the scene is put together, not later in play.
    /// </summary>
    public sealed class Builder
    {
        readonly List<AnimatorState> states = new();
        readonly List<AnimatorParameter> parameters = new();
        readonly List<(string? From, string To, string? Trigger, string? IfTrue, string? IfFalse, float? ExitTime)> transitions = new();
        string? defaultState;

        public Builder State(string name, AnimationClip clip, float speed = 1)
        {
            if (!float.IsFinite(speed) || speed < 0) throw new ArgumentOutOfRangeException(nameof(speed), speed, $"state '{name}' needs a speed of 0 or more");
            if (states.Exists(s => s.Name == name)) throw new ArgumentException($"state '{name}' is defined twice");
            states.Add(new AnimatorState(name, clip ?? throw new ArgumentNullException(nameof(clip)), speed));
            return this;
        }

        public Builder Trigger(string name) => Parameter(name, AnimatorParameterKind.Trigger, false);

        public Builder Bool(string name, bool defaultValue = false) => Parameter(name, AnimatorParameterKind.Bool, defaultValue);

        /// <summary>
        /// From one state to another when all the given conditions hold: the trigger is set, the
        /// <paramref name="ifTrue"/> boolean is true, the <paramref name="ifFalse"/> boolean is
        /// false, and the source has reached the exit time (in passes of its clip; 1 is its end).
        /// </summary>
        public Builder Transition(string from, string to, string? trigger = null, string? ifTrue = null, string? ifFalse = null, float? exitTime = null)
        {
            transitions.Add((from, to, trigger, ifTrue, ifFalse, exitTime));
            return this;
        }

        /// <summary>Like <see cref="Transition"/>, from whatever state is playing.</summary>
        public Builder TransitionFromAny(string to, string? trigger = null, string? ifTrue = null, string? ifFalse = null, float? exitTime = null)
        {
            transitions.Add((null, to, trigger, ifTrue, ifFalse, exitTime));
            return this;
        }

        /// <summary>The state an animator starts in; without it, the first state defined.</summary>
        public Builder Default(string state)
        {
            defaultState = state;
            return this;
        }

        public AnimatorDefinition Build()
        {
            if (states.Count == 0) throw new InvalidOperationException("an animator definition needs at least one state");
            var stateArray = states.ToArray();
            var parameterArray = parameters.ToArray();
            var compiled = new Transition[transitions.Count];
            for (int i = 0; i < compiled.Length; i++) compiled[i] = Compile(transitions[i]);
            int defaultIndex = defaultState is null ? 0 : StateNamed(defaultState, "default state");
            return new AnimatorDefinition(stateArray, parameterArray, compiled, defaultIndex);
        }

        Builder Parameter(string name, AnimatorParameterKind kind, bool defaultValue)
        {
            if (parameters.Exists(p => p.Name == name)) throw new ArgumentException($"parameter '{name}' is defined twice");
            parameters.Add(new AnimatorParameter(name, kind, defaultValue));
            return this;
        }

        Transition Compile((string? From, string To, string? Trigger, string? IfTrue, string? IfFalse, float? ExitTime) t)
        {
            var what = $"transition {t.From ?? "(any state)"} -> {t.To}";
            var conditions = new List<Condition>();
            if (t.Trigger is not null) conditions.Add(new Condition(ParameterNamed(t.Trigger, AnimatorParameterKind.Trigger, what), true, IsTrigger: true));
            if (t.IfTrue is not null) conditions.Add(new Condition(ParameterNamed(t.IfTrue, AnimatorParameterKind.Bool, what), true, IsTrigger: false));
            if (t.IfFalse is not null) conditions.Add(new Condition(ParameterNamed(t.IfFalse, AnimatorParameterKind.Bool, what), false, IsTrigger: false));
            if (t.ExitTime is { } e && (!float.IsFinite(e) || e < 0)) throw new ArgumentOutOfRangeException(nameof(t), e, $"{what}: exit time must be 0 or more");
            if (conditions.Count == 0 && t.ExitTime is null) throw new ArgumentException($"{what} has no condition and no exit time, so it would fire at once");
            int from = t.From is null ? AnyState : StateNamed(t.From, what);
            if (from != AnyState && t.ExitTime > 1 && !states[from].Clip.Loop)
                throw new ArgumentOutOfRangeException(nameof(t), t.ExitTime, $"{what}: a clip that does not loop ends at 1");
            return new Transition(from, StateNamed(t.To, what), conditions.ToArray(), t.ExitTime);
        }

        int StateNamed(string name, string what)
        {
            int i = states.FindIndex(s => s.Name == name);
            return i >= 0 ? i : throw new ArgumentException($"{what}: no state '{name}'");
        }

        int ParameterNamed(string name, AnimatorParameterKind kind, string what)
        {
            int i = parameters.FindIndex(p => p.Name == name);
            if (i < 0) throw new ArgumentException($"{what}: no parameter '{name}'");
            if (parameters[i].Kind != kind) throw new ArgumentException($"{what}: '{name}' is a {parameters[i].Kind}, not a {kind}");
            return i;
        }
    }
}
