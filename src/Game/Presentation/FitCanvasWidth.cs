using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Shrinks its object, about its pivot, when the canvas is narrower than <see cref="width"/>
/// (a tall, narrow window), so that a wide row of panels stays whole on screen.
/// </summary>
public sealed class FitCanvasWidth : Component
{
    public float width;
    Canvas? canvas;

    protected override void OnFrame()
    {
        canvas ??= GetComponent<UIRect>()?.Canvas;
        if (canvas is null || width <= 0) return;
        float scale = Math.Min(1, canvas.Size.X / width);
        if (Transform.LocalScale.X != scale) Transform.LocalScale = new Vector3(scale, scale, 1);
    }
}
