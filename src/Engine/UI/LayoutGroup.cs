using System.Numerics;

namespace BeatRider.Engine;

public enum LayoutDirection { Vertical, Horizontal }

/// <summary>Space kept free inside a rectangle's edges, in canvas units.</summary>
public record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float value) => new(value, value, value, value);
}

/// <summary>
/// Stacks the active children's rectangles in child order, top to bottom or left to right,
/// <see cref="Spacing"/> apart inside the <see cref="Padding"/>. It pins each child's anchors to
/// the top-left corner and sets its local position (and its size along a controlled axis); the
/// stack as a whole, and each child across it, is placed by <see cref="ChildAlignment"/>. The UI
/// runs it every frame before hit-testing and before drawing; <see cref="Apply"/> runs it at once.
/// </summary>
public sealed class LayoutGroup : Component
{
    static readonly Vector2 TopLeft = new(0, 1);

    [SceneSet] LayoutDirection direction;
    [SceneSet] float spacing;
    [SceneSet] Padding padding;
    [SceneSet] TextAlign childAlignment = TextAlign.UpperLeft;
    [SceneSet] bool controlChildWidth;
    [SceneSet] bool controlChildHeight;

    public LayoutDirection Direction { get => direction; set => direction = value; }
    public float Spacing { get => spacing; set => spacing = value; }
    public Padding Padding { get => padding; set => padding = value; }
    public TextAlign ChildAlignment { get => childAlignment; set => childAlignment = value; }

    /// <summary>Sets the children's widths: across a vertical stack, or shared out along a horizontal one.</summary>
    public bool ControlChildWidth { get => controlChildWidth; set => controlChildWidth = value; }

    /// <summary>Sets the children's heights: across a horizontal stack, or shared out along a vertical one.</summary>
    public bool ControlChildHeight { get => controlChildHeight; set => controlChildHeight = value; }

    public void Apply()
    {
        if (GetComponent<UIRect>() is { } own) Arrange(own.Frame().Local.Size);
    }

    internal void Arrange(Vector2 ownSize)
    {
        bool vertical = direction == LayoutDirection.Vertical;
        var inner = new Vector2(ownSize.X - padding.Left - padding.Right, ownSize.Y - padding.Top - padding.Bottom);
        var children = Owner.ChildList;

        int count = 0;
        float stacked = 0;
        foreach (var child in children)
        {
            if (!child.ActiveSelf || child.GetComponent<UIRect>() is not { } r) continue;
            count++;
            stacked += vertical ? r.Size.Y : r.Size.X;
        }
        if (count == 0) return;

        float gaps = spacing * (count - 1);
        bool shareMain = vertical ? controlChildHeight : controlChildWidth;
        bool fillCross = vertical ? controlChildWidth : controlChildHeight;
        float mainShare = ((vertical ? inner.Y : inner.X) - gaps) / count;
        if (shareMain) stacked = mainShare * count;

        // Offsets measured from the top-left inner corner: right and down are positive.
        float alongX = childAlignment.Horizontal(), alongDown = 1 - childAlignment.Vertical();
        float cursor = vertical
            ? padding.Top + (inner.Y - stacked - gaps) * alongDown
            : padding.Left + (inner.X - stacked - gaps) * alongX;

        foreach (var child in children)
        {
            if (!child.ActiveSelf || child.GetComponent<UIRect>() is not { } r) continue;
            var size = r.Size;
            if (vertical)
            {
                if (shareMain) size.Y = mainShare;
                if (fillCross) size.X = inner.X;
                Place(r, size, new Vector2(padding.Left + (inner.X - size.X) * alongX, cursor));
                cursor += size.Y + spacing;
            }
            else
            {
                if (shareMain) size.X = mainShare;
                if (fillCross) size.Y = inner.Y;
                Place(r, size, new Vector2(cursor, padding.Top + (inner.Y - size.Y) * alongDown));
                cursor += size.X + spacing;
            }
        }
    }

    /// <summary>Puts the child's top-left corner at the offset from the group's top-left corner; writes only what changed.</summary>
    static void Place(UIRect child, Vector2 size, Vector2 offsetFromTopLeft)
    {
        if (child.AnchorMin != TopLeft) child.AnchorMin = TopLeft;
        if (child.AnchorMax != TopLeft) child.AnchorMax = TopLeft;
        if (child.Size != size) child.Size = size;
        var pivot = child.Pivot;
        var position = new Vector2(offsetFromTopLeft.X + pivot.X * size.X, -offsetFromTopLeft.Y - size.Y + pivot.Y * size.Y);
        if (child.AnchoredPosition != position) child.AnchoredPosition = position;
    }
}
