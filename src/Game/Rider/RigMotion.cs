using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The rig's motion: the level clock (the music clock since the level's first frame began) and
/// the rig carried along one axis by it, at the rider's speed. The rig travels by exactly this
/// clock, so a command at a level time finds the track as it was; and where the rig stood a
/// moment ago can be asked, so a press is judged as of its own time, not the frame that reads it.
/// </summary>
/// <param name="alongY">The rig travels along its own up axis (seen from above) rather than its right-hand axis (from the side).</param>
public sealed class RigMotion(bool alongY)
{
    double clockOrigin;
    double travelled;
    Vector3 origin;
    Vector3? placedAt;
    long placedFrame = -1;

    /// <summary>
    /// Starts the level clock. The music clock has already taken this frame's step, and so will
    /// the rig: the level starts where the frame began, less the stretch a restart skipped.
    /// </summary>
    public void StartClock(MusicClock clock, double headStartSeconds) =>
        clockOrigin = clock.Time - clock.DeltaTime - headStartSeconds;

    /// <summary>Seconds on the level clock.</summary>
    public double LevelTime(MusicClock clock) => clock.Time - clockOrigin;

    /// <summary>The rig's place along the way it travels: x seen from the side, y from above.</summary>
    public float Along(Vector3 position) => alongY ? position.Y : position.X;

    /// <summary>The way the rig travels: its own right-hand axis seen from the side, its up axis from above.</summary>
    Vector3 Axis(Transform rig) => alongY ? rig.Up : rig.Right;

    /// <summary>
    /// Where the rig stood, along its way, <paramref name="secondsAgo"/> before this frame's time.
    /// A press read this frame happened at the frame's time, while the rig takes this frame's step
    /// only after every per-frame step. A rig that has stopped is given <paramref name="speed"/> 0.
    /// </summary>
    public float PlaceBefore(Transform rig, float speed, double secondsAgo, double frameSeconds, long frame)
    {
        float x = Along(rig.Position);
        if (placedFrame != frame) x += Step(rig, speed, frameSeconds);
        return x - Step(rig, speed, secondsAgo);
    }

    /// <summary>
    /// Carries the rig on by the level clock's step. The distance is kept in double and the rig
    /// placed from it, so no rounding piles up over a level; a move made by anything else since
    /// the last placing is kept.
    /// </summary>
    public void Carry(Transform rig, float speed, double seconds, long frame)
    {
        placedFrame = frame;
        var axis = Axis(rig);
        if (placedAt != rig.Position) origin = rig.Position - axis * (float)travelled;
        travelled += speed * seconds;
        rig.Position = origin + axis * (float)travelled;
        placedAt = rig.Position;
    }

    float Step(Transform rig, float speed, double seconds) => Along(Axis(rig)) * speed * (float)seconds;
}
