using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>Layout guides for level authors, seen only in the debug overlay: the lanes or columns, where beat 0 lies and the finish.</summary>
public static class LevelGuides
{
    public static readonly Color LaneColor = new(0.2f, 0.9f, 1f);
    public static readonly Color BeatZeroColor = new(0.3f, 1f, 0.3f);
    public static readonly Color FinishColor = new(1f, 0.3f, 0.3f);

    public static TovrenDrawGizmos Build(Runtime rt, IEnumerable<GuideLine> lines)
    {
        var starts = new List<Vector3>();
        var ends = new List<Vector3>();
        var colors = new List<Color>();
        foreach (var line in lines)
        {
            starts.Add(line.From);
            ends.Add(line.To);
            colors.Add(line.Color);
        }
        var guides = rt.Create("LevelGuides").AddComponent<TovrenDrawGizmos>();
        guides.gizmosStart = starts.ToArray();
        guides.gizmosEnd = ends.ToArray();
        guides.gizmosColor = colors.ToArray();
        return guides;
    }
}
