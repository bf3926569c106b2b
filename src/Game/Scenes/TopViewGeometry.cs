using System.Numerics;

namespace BeatRider.Game;

/// <summary>
/// Where things stand in a level seen from above. Seven columns one unit apart around x 0; the
/// rider rides up from y 0 with its weapon point and hit line ahead of it; beat 0 of the music
/// is the y where the weapon point is when the music starts, beat b lies
/// <see cref="RoadGeometry.UnitsPerBeat"/> × b further up.
/// </summary>
public sealed class TopViewGeometry(LevelFile level) : RoadGeometry(level, WeaponOffset.Y)
{
    public static readonly Vector2 WeaponOffset = new(0, 1.25f);
    /// <summary>Tall enough that a note meets it as far off as the widest window reaches.</summary>
    public static readonly Vector2 HitLineSize = new(0.8f, 1.2f);
    /// <summary>The rider's trigger volume; its front edge is the weapon point.</summary>
    public static readonly Vector2 ActivatorSize = new(0.8f, 2.5f);
    public const float RoadWidth = ChartNote.TopViewColumns;

    public static float ColumnX(int column) => column - ChartNote.TopViewColumns / 2;

    public float BeatZeroY => BeatZero;

    public float YOfBeat(float beat) => AlongOfBeat(beat);

    public float EndY => End;
}
