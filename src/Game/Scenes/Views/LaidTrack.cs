namespace BeatRider.Game;

/// <summary>The notes laid on the road, in chart order, for the riders that play them.</summary>
public sealed record LaidTrack(IReadOnlyList<NodeObject> Taps, IReadOnlyList<HoldCollider> Holds);
