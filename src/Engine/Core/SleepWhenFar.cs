using System.Numerics;

namespace BeatRider.Engine;

/// <summary>
/// Lets its object's tree sleep while it lies outside the runtime's <see cref="ActivityZone"/>:
/// asleep, its components take no per-frame or after-frame steps (animators stand still), its
/// volumes leave the physics sweep with their overlaps kept as they were, and its sprites leave
/// the drawing list. Routines, delayed calls and timed removals go on. The object may ride on a
/// moving parent (a scrolling track, a drifting backdrop), but should not move against that
/// parent on its own; its extent is taken from its tree when it joins the scene.
/// </summary>
public sealed class SleepWhenFar : Component
{
    internal SleeperGroup? Group;
    internal int AwakeSlot = -1;
    internal Vector2 LocalMin, LocalMax;

    /// <summary>True while the tree sleeps.</summary>
    public bool IsAsleep => Owner.Dormant;

    /// <summary>Whether the object has a sleeper of its own that its zone has put to sleep.</summary>
    internal static bool SleepsOnItsOwn(SceneObject o)
    {
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is SleepWhenFar { Group: not null, AwakeSlot: < 0 }) return true;
        return false;
    }

    internal override void OnBecameActive() => Runtime.Activity.Add(this);

    internal override void OnBecameInactive() => Owner.Runtime?.Activity.Remove(this);
}
