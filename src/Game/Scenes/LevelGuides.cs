using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>Layout guides for level authors, seen only in the debug overlay: the lane centres, where beat 0 lies and the finish.</summary>
public static class LevelGuides
{
    public static TovrenDrawGizmos Build(Runtime rt, LevelGeometry geo)
    {
        var starts = new List<Vector3>();
        var ends = new List<Vector3>();
        var colors = new List<Color>();
        void Line(Vector3 a, Vector3 b, Color c)
        {
            starts.Add(a);
            ends.Add(b);
            colors.Add(c);
        }
        for (int lane = 0; lane < ChartNote.LaneCount; lane++)
            Line(new Vector3(geo.RiderStartX, LevelGeometry.NoteY(lane), 0), new Vector3(geo.EndX, LevelGeometry.NoteY(lane), 0), new Color(0.2f, 0.9f, 1f));
        Line(new Vector3(geo.BeatZeroX, -0.5f, 0), new Vector3(geo.BeatZeroX, 4.5f, 0), new Color(0.3f, 1f, 0.3f));
        Line(new Vector3(geo.EndX, -0.5f, 0), new Vector3(geo.EndX, 4.5f, 0), new Color(1f, 0.3f, 0.3f));

        var guides = rt.Create("LevelGuides").AddComponent<TovrenDrawGizmos>();
        guides.gizmosStart = starts.ToArray();
        guides.gizmosEnd = ends.ToArray();
        guides.gizmosColor = colors.ToArray();
        return guides;
    }
}
