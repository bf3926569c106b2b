using System.Numerics;

namespace BeatRider.Engine;

/// <summary>
/// A viewport (this object's rectangle, which clips everything below it, for drawing and for
/// the pointer alike) over a larger <see cref="Content"/> rectangle somewhere below it, moved
/// along one axis by the mouse wheel and by dragging. <see cref="NormalizedPosition"/> is 0 with
/// the start of the content (top, or left) at the start of the viewport and 1 with its end at
/// the viewport's end; content smaller than the viewport stays at 0. The position is kept in
/// range every frame, also when the content shrinks. A positive wheel delta (the wheel turned
/// away from the player) moves towards the start. The content follows a drag one to one; there
/// is no inertia and no elastic overshoot. One that <see cref="TakesKeys"/> also moves by the
/// keys and the pad while it is on screen: Up and Down (D-pad, stick) a wheel step when no
/// control lies that way, PageUp and PageDown (the shoulders) a viewport's length.
/// </summary>
public sealed class ScrollView : Component
{
    [SceneSet] UIRect? content;
    [SceneSet] LayoutDirection direction;
    [SceneSet] float wheelStep = 40;
    [SceneSet] bool takesKeys;

    public UIRect? Content { get => content; set => content = value; }
    public LayoutDirection Direction { get => direction; set => direction = value; }

    /// <summary>Canvas units the content moves per wheel notch.</summary>
    public float WheelStep { get => wheelStep; set => wheelStep = value; }

    /// <summary>Whether the arrows and page keys (and their pad buttons) scroll it while it is on screen.</summary>
    public bool TakesKeys { get => takesKeys; set => takesKeys = value; }

    public float NormalizedPosition
    {
        get
        {
            if (!Measure(out float scrolled, out float range)) return 0;
            return range > 0 ? Math.Clamp(scrolled / range, 0, 1) : 0;
        }
        set
        {
            if (Measure(out _, out float range)) ScrollTo(Math.Clamp(value, 0, 1) * range);
        }
    }

    /// <summary>Moves the content towards its end by that many canvas units (negative: towards its start).</summary>
    public void ScrollBy(float canvasUnits)
    {
        if (Measure(out float scrolled, out _)) ScrollTo(scrolled + canvasUnits);
    }

    internal void Wheel(float notches) => ScrollBy(-notches * wheelStep);

    /// <summary>A page towards the end (positive) or the start: the viewport's length less a step, so that a line stays in sight.</summary>
    internal void Page(int pages)
    {
        if (GetComponent<UIRect>() is not { } viewport) return;
        float length = direction == LayoutDirection.Vertical ? viewport.CanvasRect.Height : viewport.CanvasRect.Width;
        ScrollBy(pages * MathF.Max(wheelStep, length - wheelStep));
    }

    /// <summary>Follows a pointer drag: the content moves with the pointer.</summary>
    internal void Drag(Vector2 canvasDelta) => ScrollBy(direction == LayoutDirection.Vertical ? canvasDelta.Y : -canvasDelta.X);

    internal void KeepInRange()
    {
        if (Measure(out float scrolled, out float range) && (scrolled < 0 || scrolled > range)) ScrollTo(scrolled);
    }

    /// <summary>How far the content's start has moved past the viewport's start, and how far it can.</summary>
    bool Measure(out float scrolled, out float range)
    {
        scrolled = range = 0;
        if (content is null || GetComponent<UIRect>() is not { } viewportRect) return false;
        var viewport = viewportRect.CanvasRect;
        var area = content.CanvasRect;
        if (direction == LayoutDirection.Vertical)
        {
            scrolled = area.YMax - viewport.YMax;
            range = area.Height - viewport.Height;
        }
        else
        {
            scrolled = viewport.XMin - area.XMin;
            range = area.Width - viewport.Width;
        }
        range = MathF.Max(0, range);
        return true;
    }

    void ScrollTo(float target)
    {
        if (!Measure(out float scrolled, out float range)) return;
        float delta = Math.Clamp(target, 0, range) - scrolled;
        if (delta == 0) return;
        // The content's local position lives in its parent's space, scaled by the parents.
        var parentScale = UIRect.ParentFrame(content!.Owner).Scale;
        if ((direction == LayoutDirection.Vertical ? parentScale.Y : parentScale.X) == 0) return;
        var move = direction == LayoutDirection.Vertical
            ? new Vector2(0, delta / parentScale.Y)
            : new Vector2(-delta / parentScale.X, 0);
        content.AnchoredPosition += move;
    }
}
