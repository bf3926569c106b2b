using System.Numerics;

namespace BeatRider.Engine.Desktop;

/// <summary>
/// Maps world units to window pixels for an orthographic camera: the camera's object is at the
/// window's centre, world y points up, and the window's height shows twice the camera's size.
/// </summary>
readonly struct ScreenView
{
    readonly Vector2 centre;
    readonly Vector2 cameraPosition;

    public ScreenView(Vector2 windowSize, Vector2 cameraPosition, float orthographicSize)
    {
        centre = windowSize / 2;
        this.cameraPosition = cameraPosition;
        PixelsPerUnit = windowSize.Y / (2 * MathF.Max(orthographicSize, 1e-4f));
        WindowSize = windowSize;
    }

    public float PixelsPerUnit { get; }

    public Vector2 WindowSize { get; }

    public Vector2 ToScreen(Vector2 world) =>
        new(centre.X + (world.X - cameraPosition.X) * PixelsPerUnit, centre.Y - (world.Y - cameraPosition.Y) * PixelsPerUnit);

    /// <summary>Whether a circle of that radius in pixels around the point touches the window.</summary>
    public bool MayShow(Vector2 screen, float radius) =>
        screen.X + radius >= 0 && screen.Y + radius >= 0 && screen.X - radius <= WindowSize.X && screen.Y - radius <= WindowSize.Y;
}
