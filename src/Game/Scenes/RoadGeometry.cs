using System.Numerics;

namespace BeatRider.Game;

/// <summary>
/// Where beats lie along a level's road, in either view: the rider covers one beat's length per
/// beat, and beat 0 of the music is where the weapon point is when the music starts, the weapon
/// point's lead plus the level's lead-in from the rider's start at 0.
/// </summary>
public abstract class RoadGeometry(LevelFile level, float weaponAhead)
{
    /// <summary>A note's own size, the same in both views.</summary>
    public static readonly Vector2 NoteSize = new(0.4f, 0.4f);

    public float UnitsPerBeat => level.UnitsPerBeat;

    /// <summary>World units per second along the road.</summary>
    public float RiderSpeed => level.UnitsPerBeat * level.Tempo / 60f;

    public float BeatZero => weaponAhead + level.LeadInBeats * level.UnitsPerBeat;

    public float AlongOfBeat(float beat) => BeatZero + beat * level.UnitsPerBeat;

    public float End => AlongOfBeat(level.EndBeat);
}
