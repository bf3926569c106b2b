namespace BeatRider.Game;

/// <summary>A note or hold on the hit line that a press may judge.</summary>
public interface IStrikeTarget
{
    /// <summary>How far from the press this target lay along the track; infinity when the press cannot judge it.</summary>
    float StrikeDistance(float pressWeaponX);

    /// <summary>Where the target lies along the way the rider travels.</summary>
    float TrackPlace { get; }
}

/// <summary>
/// What stands on the hit line, so that a press goes to the nearest target alone: with notes
/// closer together than the windows are wide, one press would otherwise judge two. Only a
/// handful are ever on the line at once, so a list serves.
/// </summary>
public sealed class StrikeTargets
{
    readonly List<IStrikeTarget> targets = new();

    public int Count => targets.Count;

    public void Add(IStrikeTarget target)
    {
        if (!targets.Contains(target)) targets.Add(target);
    }

    public void Remove(IStrikeTarget target) => targets.Remove(target);

    /// <summary>
    /// Distances closer than this are a tie: a press made midway between two notes must go to
    /// the same one whatever rounding the frame rate brings into the positions.
    /// </summary>
    public const float TieDistance = 1e-3f;

    /// <summary>
    /// True when no other target lay nearer the press. Of two equally near, the one the rider
    /// reaches first takes it; targets at the same place (a chord) go to the one asking first.
    /// </summary>
    public bool IsNearest(IStrikeTarget target, float pressWeaponX)
    {
        float mine = target.StrikeDistance(pressWeaponX);
        if (float.IsPositiveInfinity(mine)) return false;
        foreach (var other in targets)
        {
            if (other == target) continue;
            float theirs = other.StrikeDistance(pressWeaponX);
            if (theirs < mine - TieDistance) return false;
            if (theirs <= mine + TieDistance && other.TrackPlace < target.TrackPlace) return false;
        }
        return true;
    }
}
