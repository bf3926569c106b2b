using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>How a note's overlap with the hit line ended: the line left it behind, or the rider steered away from it.</summary>
public static class LineExit
{
    /// <summary>
    /// True when the overlap ended along the way of travel (the note is still level with the line
    /// across it): the note has gone by. False when the rider changed lanes (or columns) away
    /// from a note still to come, as on the way to another lane.
    /// </summary>
    public static bool LeftBehind(BoxCollider? note, BoxCollider line, bool alongY)
    {
        if (note is null) return true;
        var (me, it) = (note.WorldBounds, line.WorldBounds);
        return alongY
            ? me.Min.X < it.Max.X && it.Min.X < me.Max.X
            : me.Min.Y < it.Max.Y && it.Min.Y < me.Max.Y;
    }
}
