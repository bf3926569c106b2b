using System.Numerics;

namespace BeatRider.Engine;

/// <summary>One parsed frame: its pixels as RGBA bytes, top row first, before packing into a sheet.</summary>
internal sealed record ArtFrame(string Name, int Width, int Height, float PixelsPerUnit, Vector2 Pivot, byte[] Rgba);
