using System.Numerics;

namespace BeatRider.Engine;

/// <summary>
/// The root of a UI tree. Its units follow <see cref="ReferenceResolution"/>: the canvas is
/// scaled to the window matching width and height half and half (the geometric mean of the two
/// ratios), so its size in canvas units is the window size divided by <see cref="Scale"/>.
/// Canvas units have their origin at the bottom left with y up; window pixels at the top left
/// with y down. Canvases with a higher <see cref="SortOrder"/> are drawn later, on top; equal
/// ones in the order they became active.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1280, 720);

    [SceneSet] Vector2 referenceResolution = DefaultReferenceResolution;
    [SceneSet] int sortOrder;
    internal long Arrival = -1;

    public Vector2 ReferenceResolution { get => referenceResolution; set => referenceResolution = value; }
    public int SortOrder { get => sortOrder; set => sortOrder = value; }

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale
    {
        get
        {
            var window = WindowSize;
            float product = window.X / referenceResolution.X * (window.Y / referenceResolution.Y);
            // A minimised window or a zero reference would give 0 or NaN and break every conversion.
            return product > 0 && float.IsFinite(product) ? MathF.Sqrt(product) : 1f;
        }
    }

    /// <summary>The canvas's own size in canvas units.</summary>
    public Vector2 Size => WindowSize / Scale;

    public Vector2 ScreenToCanvas(Vector2 windowPixels)
    {
        float scale = Scale;
        return new Vector2(windowPixels.X / scale, (WindowSize.Y - windowPixels.Y) / scale);
    }

    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        float scale = Scale;
        return new Vector2(canvasPoint.X * scale, WindowSize.Y - canvasPoint.Y * scale);
    }

    /// <summary>A canvas rectangle in window pixels, as drawing backends want it: X, Y the top-left corner.</summary>
    public Rect CanvasToScreen(Rect canvasRect)
    {
        float scale = Scale;
        return new Rect(canvasRect.X * scale, WindowSize.Y - canvasRect.YMax * scale, canvasRect.Width * scale, canvasRect.Height * scale);
    }

    internal UIFrame RootFrame => UIFrame.Root(Size);

    Vector2 WindowSize => Owner?.Runtime?.UI.WindowSize ?? UserInterface.DefaultWindowSize;

    internal override void OnBecameActive() => Runtime.UI.AddCanvas(this);

    internal override void OnBecameInactive() => Owner.Runtime?.UI.RemoveCanvas(this);
}
