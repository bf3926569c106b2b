using System.Numerics;

namespace BeatRider.Engine;

/// <summary>
/// One thing for the host to draw, in drawing order: the graphic (<see cref="UIImage"/>,
/// <see cref="RawImage"/> or <see cref="UIText"/>), its canvas, its rectangle in canvas units with
/// all scales applied (for an image that preserves its aspect, the fitted rectangle), the clip
/// rectangle it must be cut to, and the accumulated scale (for text: the line height in canvas
/// units is <c>FontSize * Scale.Y</c>). <see cref="Canvas.CanvasToScreen(Rect)"/> turns both
/// rectangles into window pixels.
/// </summary>
public readonly record struct UIElementDraw(UIGraphic Graphic, Canvas Canvas, Rect Rect, Rect Clip, Vector2 Scale);
