using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// One kind of thing standing on the road, as a row of <see cref="HazardTable"/>: the level
/// file's field of its spots, its picture, its volume in each view (none where the view has no
/// use for it, with the reason the level check gives), and what it does: the component it gets.
/// </summary>
public sealed record HazardKind(
    string Field,
    Func<LevelFile, string[]?> Spots,
    string Name,
    (string Sheet, string Frame) Art,
    Vector2 SideSize,
    Vector2? TopSize,
    string? NotFromAbove,
    Action<SceneObject, HazardRider> Attach,
    Action<HazardRider>? Prepare = null);

/// <summary>The rider as a hazard meets it: what a kind prepares on it once, before its first spot (a jump pad's body).</summary>
public sealed class HazardRider(SceneObject rider)
{
    public SceneObject Rider { get; } = rider;

    /// <summary>The rider's body, once a kind that throws the bike has given it one.</summary>
    public RigidBody? Body { get; set; }
}
