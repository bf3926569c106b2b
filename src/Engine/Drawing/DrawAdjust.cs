using System.Numerics;

namespace BeatRider.Engine;

/// <summary>
/// How a group of sprites is drawn apart from where its objects stand, shared by every renderer
/// of the group so that one change moves them all: spread out from an anchor (or drawn in
/// towards it) by <see cref="Spread"/> on each axis, and drawn <see cref="Scale"/> times their
/// size. Only the drawing changes; positions, volumes and everything that reads them do not.
/// </summary>
public sealed class DrawAdjust
{
    /// <summary>The point the spread is measured from; none leaves positions as they are.</summary>
    public Transform? Anchor { get; set; }

    /// <summary>Distance from the anchor, drawn this many times as far on each axis.</summary>
    public Vector2 Spread { get; set; } = Vector2.One;

    /// <summary>Sprite size, drawn this many times as large.</summary>
    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>The sprites also widen with the spread: pieces that tile a length, which must still meet.</summary>
    public bool StretchWithSpread { get; set; }

    public Vector3 Place(Vector3 position)
    {
        if (Anchor is null) return position;
        var anchor = Anchor.Position;
        return new Vector3(anchor.X + (position.X - anchor.X) * Spread.X, anchor.Y + (position.Y - anchor.Y) * Spread.Y, position.Z);
    }

    public Vector2 Size(Vector2 scale) => StretchWithSpread ? scale * Scale * Spread : scale * Scale;
}
