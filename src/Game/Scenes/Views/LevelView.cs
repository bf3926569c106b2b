using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// How a level is seen, from the side or from above: the one thing <see cref="LevelScene"/>
/// asks of a level beyond its file. A view knows where a beat lies along the road, builds the
/// rider's rig and what the rider meets on the road, and places the camera, the triggers
/// across the road and the layout guides; everything else in a level is built once, for both.
/// </summary>
public abstract class LevelView(LevelFile level)
{
    public static LevelView For(LevelFile level) => level.IsTopView ? new TopView(level) : new SideView(level);

    protected LevelFile Level { get; } = level;

    /// <summary>Where beats lie along the road.</summary>
    public abstract RoadGeometry Road { get; }

    /// <summary>The rig travels along the world's y axis (from above) rather than x (from the side).</summary>
    public abstract bool AlongY { get; }

    /// <summary>The rider in its rig, once built: the road is laid for it.</summary>
    public RiderRig Rider { get; private set; } = null!;

    /// <summary>The rider in its rig, with its controller.</summary>
    public RiderRig BuildRider(Runtime rt, GameArt art, GameAnimations animations) => Rider = BuildRig(rt, art, animations);

    /// <summary>The rig laid out for this view, with its controller.</summary>
    protected abstract RiderRig BuildRig(Runtime rt, GameArt art, GameAnimations animations);

    /// <summary>The notes and whatever else stands on the road (hazards, the boss and its horde).</summary>
    public abstract LaidTrack LayRoad(Runtime rt, Ui ui, GameArt art, GameAnimations animations, EffectTemplates effects);

    public abstract void BuildScenery(Runtime rt, GameArt art, GameAnimations animations);

    public abstract CameraPlacement Camera(bool touch);

    /// <summary>A volume across the whole road whose front edge stands at <paramref name="along"/>, <paramref name="depth"/> deep.</summary>
    public abstract (Vector3 Position, Vector2 Size) Across(float along, float depth);

    /// <summary>The debug overlay's lines: the lanes or columns, beat 0 and the finish.</summary>
    public abstract IEnumerable<GuideLine> Guides();
}
