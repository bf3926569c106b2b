using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>Draws a list of coloured line segments in the debug overlay, as a layout aid; never in the game's picture.</summary>
public sealed class TovrenDrawGizmos : Component
{
    public Vector3[] gizmosStart = [];
    public Vector3[] gizmosEnd = [];
    public Color[] gizmosColor = [];

    protected override void OnDebugOverlay(DebugDraw draw)
    {
        // Lists of unequal length draw the segments they all describe rather than failing every pass.
        int count = Math.Min(gizmosStart.Length, Math.Min(gizmosEnd.Length, gizmosColor.Length));
        for (int i = 0; i < count; i++)
        {
            var c = gizmosColor[i];
            draw.Color = new Color(c.R, c.G, c.B, 1);
            draw.DrawLine(gizmosStart[i], gizmosEnd[i]);
        }
    }
}
