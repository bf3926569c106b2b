using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>How a view lays out the rider's rig (<see cref="RiderRig"/>): its start and speed, the bike's look, and where its parts stand and how large they are.</summary>
public sealed record RigLayout
{
    public required Vector3 Start { get; init; }
    public required float Speed { get; init; }
    /// <summary>The bike's place in its rig.</summary>
    public Vector3 RiderAt { get; init; }
    public required Sprite Look { get; init; }
    public required AnimatorDefinition Ride { get; init; }
    public required Vector2 WeaponOffset { get; init; }
    public required Vector2 HitLineSize { get; init; }
    /// <summary>The road runs up the screen: the bar is turned a quarter to lie across it.</summary>
    public bool LineTurned { get; init; }
    /// <summary>The bright glow in the rider's lane.</summary>
    public required Bar Glow { get; init; }
    /// <summary>The faint line across the whole road, its middle in the rig.</summary>
    public required Vector2 AcrossAt { get; init; }
    public required Bar Across { get; init; }
    public required float AcrossAlpha { get; init; }
    public Vector2 ActivatorOffset { get; init; }
    public required Vector2 ActivatorSize { get; init; }
    public required Vector2 BodySize { get; init; }

    /// <param name="Thickness">A scale of the art's own thickness.</param>
    /// <param name="Length">In world units, along the bar.</param>
    public readonly record struct Bar(float Thickness, float Length);
}
