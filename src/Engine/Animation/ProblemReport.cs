namespace BeatRider.Engine;

/// <summary>What an animator can be asked that it cannot do; each is logged once per animator and name.</summary>
internal enum AnimatorProblem { NoDefinition, UnknownState, UnknownTrigger, UnknownBool, MissingObject, MissingTarget, NoEventReceiver }

/// <summary>
/// Logs an animator's problems at error level, once per problem and name, so that a mistake made
/// every frame neither floods the log nor allocates after its first report.
/// </summary>
internal sealed class ProblemReport
{
    HashSet<(AnimatorProblem, string)>? reported;

    public void Report(Component animator, AnimatorProblem problem, string name, string detail = "")
    {
        // A template has no log yet; its copies report for themselves.
        if (animator.Owner?.Runtime is not { } runtime) return;
        reported ??= new HashSet<(AnimatorProblem, string)>();
        if (!reported.Add((problem, name))) return;
        runtime.Log.Error($"Animator on '{animator.Owner.Name}': {Describe(problem, name)}{detail}");
    }

    static string Describe(AnimatorProblem problem, string name) => problem switch
    {
        AnimatorProblem.NoDefinition => $"no definition, so '{name}' cannot be done",
        AnimatorProblem.UnknownState => $"no state '{name}'",
        AnimatorProblem.UnknownTrigger => $"no trigger parameter '{name}'",
        AnimatorProblem.UnknownBool => $"no boolean parameter '{name}'",
        AnimatorProblem.MissingObject => $"no object at track path '{name}'",
        AnimatorProblem.MissingTarget => $"nothing to animate for the {name}",
        AnimatorProblem.NoEventReceiver => $"no component has a method '{name}' for an animation event",
        _ => throw new ArgumentOutOfRangeException(nameof(problem)),
    };
}
