using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>A level seen from the side: the rider rides right, switching between lanes one above the other.</summary>
public sealed class SideView(LevelFile level) : LevelView(level)
{
    public LevelGeometry Geometry { get; } = new(level);

    public override RoadGeometry Road => Geometry;
    public override bool AlongY => false;

    // The bike in the lowest lane; its glow a lane high, the faint line across all four.
    protected override RiderRig BuildRig(Runtime rt, GameArt art, GameAnimations animations) => RiderRig.Build<CarController>(rt, Level, art, new RigLayout
    {
        Start = new Vector3(Geometry.RiderStartX, 0, 0),
        Speed = Geometry.RiderSpeed,
        RiderAt = new Vector3(0, LevelGeometry.LaneY(0), 0),
        Look = art["rider", "ride1"],
        Ride = animations.Rider(),
        WeaponOffset = LevelGeometry.WeaponOffset,
        HitLineSize = LevelGeometry.HitLineSize,
        Glow = new(1.3f, 1.25f),
        AcrossAt = new Vector2(LevelGeometry.WeaponOffset.X, (LevelGeometry.NoteY(0) + LevelGeometry.NoteY(ChartNote.LaneCount - 1)) / 2),
        Across = new(1, ChartNote.LaneCount),
        AcrossAlpha = 0.5f,
        ActivatorOffset = LevelGeometry.ActivatorOffset,
        ActivatorSize = LevelGeometry.ActivatorSize,
        BodySize = new Vector2(1.6f, 0.6f),
    });

    public override LaidTrack LayRoad(Runtime rt, Ui ui, GameArt art, GameAnimations animations, EffectTemplates effects)
    {
        var track = new LevelTrack(rt, Geometry, art, animations, Rider, effects);
        track.Lay(Level.ParseChart());
        RoadHazards.Build(rt, Level, Geometry, art, Rider);
        return new LaidTrack(track.Taps, track.Holds, track.Root);
    }

    public override void BuildScenery(Runtime rt, GameArt art, GameAnimations animations) => new LevelScenery(rt, art, animations, Geometry).Build();

    // With touch controls the road rides higher, leaving the band below it to the thumbs. Notes
    // and scenery wake well before the widest window (4:1) shows them and sleep once far behind.
    public override CameraPlacement Camera(bool touch) =>
        new(new Vector3(Geometry.RiderStartX + 5, touch ? 2.2f : 3.2f, -10), new Vector3(5, 0, 0), Size: 4.5f, Reach: new Vector2(4.5f * 4 + 6, 4.5f + 6));

    // Tall enough to meet the rider in any lane.
    public override (Vector3 Position, Vector2 Size) Across(float along, float depth) =>
        (new Vector3(along + depth / 2, 1.5f, 0), new Vector2(depth, LevelGeometry.AllLanesHeight));

    public override IEnumerable<GuideLine> Guides()
    {
        for (int lane = 0; lane < ChartNote.LaneCount; lane++)
            yield return new(new Vector3(Geometry.RiderStartX, LevelGeometry.NoteY(lane), 0), new Vector3(Geometry.EndX, LevelGeometry.NoteY(lane), 0), LevelGuides.LaneColor);
        yield return new(new Vector3(Geometry.BeatZeroX, -0.5f, 0), new Vector3(Geometry.BeatZeroX, 4.5f, 0), LevelGuides.BeatZeroColor);
        yield return new(new Vector3(Geometry.EndX, -0.5f, 0), new Vector3(Geometry.EndX, 4.5f, 0), LevelGuides.FinishColor);
    }
}
