using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>The notes laid on the road, in chart order, for the riders that play them, and the object they are laid under.</summary>
public sealed record LaidTrack(IReadOnlyList<NodeObject> Taps, IReadOnlyList<HoldCollider> Holds, SceneObject Root)
{
    /// <summary>The judged ends of the holds: each hold has its start and its end.</summary>
    public int HoldEnds => 2 * Holds.Count;
}
