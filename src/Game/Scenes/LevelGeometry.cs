using System.Numerics;

namespace BeatRider.Game;

/// <summary>
/// Where things stand in a side-view level. Lanes are one unit apart from y 0; the rider's
/// weapon point and hit line sit ahead of the rider, and beat 0 of the music is the x where
/// the weapon point is when the music starts; beat b lies <see cref="RoadGeometry.UnitsPerBeat"/> × b further on.
/// </summary>
public sealed class LevelGeometry(LevelFile level) : RoadGeometry(level, WeaponOffset.X)
{
    public static readonly Vector2 WeaponOffset = new(1.25f, 0.5f);
    public static readonly Vector2 HitLineSize = new(0.8f, 0.8f);

    /// <summary>
    /// How much further along the track a note's volume reaches than the note, each side. Met by
    /// the hit line alone, the volume would end where the widest window ends, and whether a press
    /// at that edge finds the note on the line would hang on where the frames fall; this much more
    /// covers a frame's travel down to 20 frames a second, and the windows still decide.
    /// </summary>
    public static float NoteReachMargin(float riderSpeed) => riderSpeed / 20f + 0.05f;
    /// <summary>The rider's own trigger volume; its front edge is the weapon point.</summary>
    public static readonly Vector2 ActivatorSize = new(2.5f, 0.8f);
    public static readonly Vector2 ActivatorOffset = new(0, 0.5f);
    /// <summary>Height of volumes that must meet the rider in any lane.</summary>
    public const float AllLanesHeight = 8;

    public float RiderStartX => 0;

    public float BeatZeroX => BeatZero;

    public float XOfBeat(float beat) => AlongOfBeat(beat);

    public static float LaneY(int lane) => lane;

    public static float NoteY(int lane) => lane + WeaponOffset.Y;

    public float EndX => End;
}
