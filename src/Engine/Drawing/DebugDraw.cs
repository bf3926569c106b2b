using System.Numerics;

namespace BeatRider.Engine;

/// <summary>Collects the lines components draw in the debug overlay (a layout aid, not part of the picture).</summary>
public sealed class DebugDraw
{
    public readonly record struct Line(Vector3 From, Vector3 To, Color Color);

    readonly List<Line> lines = new();

    public Color Color { get; set; } = Color.White;

    public IReadOnlyList<Line> Lines => lines;

    public void DrawLine(Vector3 from, Vector3 to) => lines.Add(new Line(from, to, Color));

    public void Clear() => lines.Clear();

    /// <summary>Asks every active component of the runtime to draw into this overlay.</summary>
    public void Collect(Runtime runtime)
    {
        Clear();
        runtime.DrawDebugOverlay(this);
    }
}
