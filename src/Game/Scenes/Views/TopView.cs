using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>A level seen from above: the rider rides up the screen, steering between seven columns, a boss chasing below.</summary>
public sealed class TopView(LevelFile level) : LevelView(level)
{
    // The rider low on the screen: the road ahead above it, the front and the boss chasing below.
    const float Ahead = 0.8f;
    const float CameraSize = 6;

    public TopViewGeometry Geometry { get; } = new(level);

    public override RoadGeometry Road => Geometry;
    public override bool AlongY => true;

    // The bike in the middle column, its weapon point and hit line ahead (up); the faint line spans the road.
    protected override RiderRig BuildRig(Runtime rt, GameArt art, GameAnimations animations) => RiderRig.Build<CarController_TopView>(rt, Level, art, new RigLayout
    {
        Start = Vector3.Zero,
        Speed = Geometry.RiderSpeed,
        Look = art["opponents", "bike_top_ride1"],
        Ride = animations.Rider("opponents", "bike_top_"),
        WeaponOffset = TopViewGeometry.WeaponOffset,
        HitLineSize = TopViewGeometry.HitLineSize,
        LineTurned = true,
        Glow = new(1, 1.2f),
        AcrossAt = new Vector2(0, TopViewGeometry.WeaponOffset.Y),
        Across = new(1, TopViewGeometry.RoadWidth),
        AcrossAlpha = 0.45f,
        ActivatorSize = TopViewGeometry.ActivatorSize,
        BodySize = new Vector2(0.6f, 1.6f),
    });

    public override LaidTrack LayRoad(Runtime rt, Ui ui, GameArt art, GameAnimations animations, EffectTemplates effects)
    {
        var explosion = BossArena.Build(rt, Level, Rider, art, animations, ui);
        var track = new TopViewTrack(rt, Level, Geometry, art, animations, Rider, effects, explosion);
        return new LaidTrack(track.Taps, [], track.Root);
    }

    public override void BuildScenery(Runtime rt, GameArt art, GameAnimations animations) => TopViewScenery.Build(rt, art, animations, Geometry);

    // What lies well outside the view, up or down the road, sleeps.
    public override CameraPlacement Camera(bool touch) =>
        new(new Vector3(0, Ahead, -10), new Vector3(0, Ahead, 0), CameraSize, Reach: new Vector2(CameraSize * 2 + 6, CameraSize + 8));

    public override (Vector3 Position, Vector2 Size) Across(float along, float depth) =>
        (new Vector3(0, along + depth / 2, 0), new Vector2(TopViewGeometry.RoadWidth + 2, depth));

    public override IEnumerable<GuideLine> Guides()
    {
        float half = TopViewGeometry.RoadWidth / 2;
        for (int column = 0; column < ChartNote.TopViewColumns; column++)
            yield return new(new Vector3(TopViewGeometry.ColumnX(column), 0, 0), new Vector3(TopViewGeometry.ColumnX(column), Geometry.EndY, 0), LevelGuides.LaneColor);
        yield return new(new Vector3(-half, Geometry.BeatZeroY, 0), new Vector3(half, Geometry.BeatZeroY, 0), LevelGuides.BeatZeroColor);
        yield return new(new Vector3(-half, Geometry.EndY, 0), new Vector3(half, Geometry.EndY, 0), LevelGuides.FinishColor);
    }
}
