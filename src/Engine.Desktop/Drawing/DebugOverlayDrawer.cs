using System.Numerics;
using Raylib_cs;

namespace BeatRider.Engine.Desktop;

/// <summary>Draws the lines components put into the debug overlay, over the sprites and under the user interface.</summary>
sealed class DebugOverlayDrawer
{
    readonly DebugDraw overlay = new();

    public void Draw(Runtime runtime, ScreenView view)
    {
        overlay.Collect(runtime);
        foreach (var line in overlay.Lines)
        {
            var from = view.ToScreen(new Vector2(line.From.X, line.From.Y));
            var to = view.ToScreen(new Vector2(line.To.X, line.To.Y));
            Raylib.DrawLineEx(from, to, 2, RaylibColors.From(line.Color));
        }
    }
}
