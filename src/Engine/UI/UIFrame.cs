using System.Numerics;

namespace BeatRider.Engine;

/// <summary>
/// Where a UI rectangle sits: its rectangle in its own unscaled space (which is also the parent
/// rectangle its children anchor to), and the map from that space to canvas units, which
/// carries the scales of the rectangle and all its parents about their pivots.
/// </summary>
internal readonly struct UIFrame(Rect local, Vector2 offset, Vector2 scale)
{
    /// <summary>Frame of a rectangle that has no parent rectangle: anchored to a point at the origin.</summary>
    public static readonly UIFrame Detached = new(Rect.Empty, Vector2.Zero, Vector2.One);

    public Rect Local { get; } = local;
    public Vector2 Offset { get; } = offset;
    public Vector2 Scale { get; } = scale;

    public Rect Bounds => Rect.FromCorners(ToCanvas(Local.Min), ToCanvas(Local.Max));

    public Vector2 ToCanvas(Vector2 local) => Offset + Scale * local;

    public static UIFrame Root(Vector2 canvasSize) => new(new Rect(Vector2.Zero, canvasSize), Vector2.Zero, Vector2.One);

    /// <summary>
    /// The frame of <paramref name="rect"/> inside this one: the anchors pick a span of this
    /// rectangle, the size is added to the span, and the local position places the pivot
    /// relative to the pivot's point of the anchor span. The local scale acts about the pivot.
    /// </summary>
    public UIFrame Child(UIRect rect)
    {
        var parentMin = Local.Min;
        var parentSize = Local.Size;
        var anchorMin = parentMin + rect.AnchorMin * parentSize;
        var anchorSpan = parentMin + rect.AnchorMax * parentSize - anchorMin;
        var size = anchorSpan + rect.Size;
        var position = rect.Transform.LocalPosition;
        var pivotPoint = anchorMin + anchorSpan * rect.Pivot + new Vector2(position.X, position.Y);
        var localScale = rect.Transform.LocalScale;
        var ownScale = new Vector2(localScale.X, localScale.Y);
        return new UIFrame(
            new Rect(pivotPoint - rect.Pivot * size, size),
            Offset + Scale * pivotPoint * (Vector2.One - ownScale),
            Scale * ownScale);
    }
}
