namespace BeatRider.Engine;

/// <summary>
/// Finds, once, what each track of each state drives for one animator: the object at the
/// track's path and the component there. Tracks whose target is missing are reported and skipped.
/// </summary>
internal sealed class TrackBinder(Animator animator, ProblemReport problems)
{
    readonly Dictionary<string, SceneObject?> objects = new(StringComparer.Ordinal);

    public object?[][] Bind(AnimatorDefinition definition)
    {
        var states = definition.States;
        var result = new object?[states.Count][];
        for (int s = 0; s < states.Count; s++)
        {
            var tracks = states[s].Clip.TrackArray;
            var bound = new object?[tracks.Length];
            for (int i = 0; i < tracks.Length; i++) bound[i] = Bind(tracks[i]);
            result[s] = bound;
        }
        return result;
    }

    object? Bind(AnimationTrack track)
    {
        if (ObjectAt(track.Path) is not { } target)
        {
            problems.Report(animator, AnimatorProblem.MissingObject, track.Path);
            return null;
        }
        var bound = track.Bind(target);
        if (bound is null)
            problems.Report(animator, AnimatorProblem.MissingTarget, $"{track.Property} track at '{track.Path}'", $": it needs a {track.Needs}");
        return bound;
    }

    SceneObject? ObjectAt(string path)
    {
        if (path.Length == 0) return animator.Owner;
        if (!objects.TryGetValue(path, out var found))
        {
            found = animator.Owner.Find(path);
            objects[path] = found;
        }
        return found;
    }
}
