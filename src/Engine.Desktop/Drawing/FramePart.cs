using System.Numerics;
using Raylib_cs;

namespace BeatRider.Engine.Desktop;

/// <summary>
/// One visible part of a sprite's frame drawn on its own: where in the texture it is, and where
/// it lands in the window relative to the frame's pivot, so that the parts together draw what the
/// whole frame would, the same mirroring and rotation about the pivot included.
/// </summary>
readonly record struct FramePart(Rectangle Source, Vector2 Size, Vector2 Origin)
{
    /// <param name="frame">the frame's rectangle in its texture.</param>
    /// <param name="part">the part, relative to the frame's top-left corner.</param>
    /// <param name="frameSize">the whole frame's size in the window.</param>
    /// <param name="origin">the pivot's place in the whole frame as drawn (mirroring applied), from its top-left.</param>
    public static FramePart Of((int X, int Y, int W, int H) frame, (int X, int Y, int W, int H) part, bool flipX, bool flipY, Vector2 frameSize, Vector2 origin)
    {
        float perTexelX = frameSize.X / frame.W, perTexelY = frameSize.Y / frame.H;
        // Mirrored, the part's left edge on screen is its right edge in the texture.
        int left = flipX ? frame.W - (part.X + part.W) : part.X;
        int top = flipY ? frame.H - (part.Y + part.H) : part.Y;
        var source = new Rectangle(frame.X + part.X, frame.Y + part.Y, flipX ? -part.W : part.W, flipY ? -part.H : part.H);
        return new FramePart(source, new Vector2(part.W * perTexelX, part.H * perTexelY), origin - new Vector2(left * perTexelX, top * perTexelY));
    }

    /// <summary>
    /// The part one texel larger each way, kept inside the frame: a smoothed texture blends the
    /// texels beside the visible ones into the half-texel fringe around them.
    /// </summary>
    public static (int X, int Y, int W, int H) WithFringe((int X, int Y, int W, int H) part, (int X, int Y, int W, int H) frame)
    {
        int x0 = Math.Max(part.X - 1, 0), y0 = Math.Max(part.Y - 1, 0);
        int x1 = Math.Min(part.X + part.W + 1, frame.W), y1 = Math.Min(part.Y + part.H + 1, frame.H);
        return (x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The part less so many texel rows at the top and at the bottom of the window, as it is drawn (mirrored upside down, the window's top rows are the part's last).</summary>
    public static (int X, int Y, int W, int H) WithoutRows((int X, int Y, int W, int H) part, int fromTop, int fromBottom, bool flipY) =>
        (part.X, part.Y + (flipY ? fromBottom : fromTop), part.W, part.H - fromTop - fromBottom);

    /// <summary>
    /// Whether a part's edge falls on a row or column of pixel centres. There the whole frame's
    /// quad picks the texel on one side by its rounding and the part's edge may pick the other,
    /// so the frame is drawn whole to keep the picture the same pixel for pixel.
    /// </summary>
    public static bool AnyEdgeOnPixelCentre((int X, int Y, int W, int H) frame, ReadOnlySpan<(int X, int Y, int W, int H)> parts, bool flipX, bool flipY,
        Vector2 size, Vector2 origin, Vector2 screen)
    {
        foreach (var part in parts)
        {
            var drawn = Of(frame, part, flipX, flipY, size, origin);
            var topLeft = screen - drawn.Origin;
            if (NearCentre(topLeft.X) || NearCentre(topLeft.Y) || NearCentre(topLeft.X + drawn.Size.X) || NearCentre(topLeft.Y + drawn.Size.Y))
                return true;
        }
        return false;
    }

    /// <summary>Within a hundredth of a pixel of a pixel centre: closer than the rasteriser's snapping can tell apart.</summary>
    static bool NearCentre(float edge) => MathF.Abs(edge - MathF.Floor(edge) - 0.5f) < 0.01f;
}
