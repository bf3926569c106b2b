using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Scrolls the note track down at the level's tempo: one world unit per beat. The distance runs
/// on the level's clock in double and the track is placed from it, so it never drifts from the music.
/// </summary>
public sealed class BeatScroller : Component
{
    public float beatTempo;
    public bool hasStarted;
    double scrolled;
    float originY;
    float? placedY;

    protected override void OnFirstFrame() => beatTempo /= 60f;

    protected override void OnFrame()
    {
        if (!hasStarted) return;
        var p = Transform.Position;
        if (placedY != p.Y) originY = p.Y + (float)scrolled;
        scrolled += beatTempo * Runtime.MusicClock.DeltaTime;
        Transform.Position = new Vector3(p.X, originY - (float)scrolled, p.Z);
        placedY = Transform.Position.Y;
    }
}
