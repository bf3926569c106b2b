using System.Numerics;

namespace BeatRider.Game;

/// <summary>Where the camera's follow rig starts, how it follows the rider, and what it sees.</summary>
public sealed record CameraPlacement(Vector3 Start, Vector3 Offset, float Size, Vector2 Reach);
