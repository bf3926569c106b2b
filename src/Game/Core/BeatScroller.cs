using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>Scrolls the note track down at the level's tempo: one world unit per beat.</summary>
public sealed class BeatScroller : Component
{
    public float beatTempo;
    public bool hasStarted;

    protected override void OnFirstFrame() => beatTempo /= 60f;

    protected override void OnFrame()
    {
        if (hasStarted) Transform.Position -= new Vector3(0, beatTempo * Time.DeltaTime, 0);
    }
}
