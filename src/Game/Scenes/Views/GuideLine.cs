using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>A guide of the debug overlay, from one point to another in its colour.</summary>
public readonly record struct GuideLine(Vector3 From, Vector3 To, Color Color);
