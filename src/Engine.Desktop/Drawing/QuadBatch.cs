using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace BeatRider.Engine.Desktop;

/// <summary>What one frame put to the GPU, and how long the GPU's part took.</summary>
public struct DrawnFrame
{
    /// <summary>Textured quads (sprites, glyphs, boxes) handed to the batch.</summary>
    public int Quads;

    /// <summary>Draws the batch sends: one for each run of quads on one texture between flushes.</summary>
    public int DrawCalls;

    /// <summary>Flushes before the end of the frame, forced by a scissor or shader change.</summary>
    public int Flushes;

    /// <summary>Window pixels the quads cover (overlaps counted each time), clipped to the window and scissor.</summary>
    public long Pixels;

    /// <summary>Milliseconds in the flushes and the end of drawing (the batch drawn, the frame rasterised and shown).</summary>
    public double GlMs;
}

/// <summary>
/// The renderer's one way onto raylib's drawing: quads, scissor and shader changes and the end of
/// the frame, counted as they go, so the frame's cost splits into our work and the GL part. On a
/// software renderer the GL part is where pixels are filled, which makes overdraw and batch breaks
/// show in <see cref="Last"/>.
/// </summary>
sealed class QuadBatch
{
    DrawnFrame current;
    uint lastTexture;
    Rect clip;

    /// <summary>The frame drawn last.</summary>
    public DrawnFrame Last { get; private set; }

    public void BeginFrame(Vector2 windowSize)
    {
        current = default;
        lastTexture = 0;
        clip = new Rect(0, 0, windowSize.X, windowSize.Y);
        Raylib.BeginDrawing();
    }

    public void Clear(Raylib_cs.Color colour)
    {
        Raylib.ClearBackground(colour);
        current.Pixels += (long)(clip.Width * clip.Height);
    }

    public void Quad(Texture2D texture, Rectangle source, Rectangle destination, Vector2 origin, float rotation, Raylib_cs.Color tint)
    {
        Count(texture.Id, destination, origin, rotation);
        Raylib.DrawTexturePro(texture, source, destination, origin, rotation, tint);
    }

    /// <summary>A plain box of a colour (raylib draws it with its shapes texture).</summary>
    public void Box(Rectangle rect, Raylib_cs.Color tint)
    {
        Count(Raylib.GetShapesTexture().Id, rect, Vector2.Zero, 0);
        Raylib.DrawRectangleRec(rect, tint);
    }

    public void BeginScissor(int x, int y, int width, int height, Vector2 windowSize)
    {
        long start = Stopwatch.GetTimestamp();
        Raylib.BeginScissorMode(x, y, width, height);
        Flushed(start);
        clip = new Rect(x, y, width, height).Intersect(new Rect(0, 0, windowSize.X, windowSize.Y));
    }

    public void EndScissor(Vector2 windowSize)
    {
        long start = Stopwatch.GetTimestamp();
        Raylib.EndScissorMode();
        Flushed(start);
        clip = new Rect(0, 0, windowSize.X, windowSize.Y);
    }

    public void BeginShader(Shader shader)
    {
        long start = Stopwatch.GetTimestamp();
        Raylib.BeginShaderMode(shader);
        Flushed(start);
    }

    public void EndShader()
    {
        long start = Stopwatch.GetTimestamp();
        Raylib.EndShaderMode();
        Flushed(start);
    }

    /// <summary>Ends the frame: the batch is drawn and the frame shown.</summary>
    public void Present()
    {
        long start = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        current.GlMs += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Last = current;
    }

    /// <summary>Each of these changes draws what is batched so far.</summary>
    void Flushed(long start)
    {
        current.GlMs += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (lastTexture != 0) current.Flushes++;
        lastTexture = 0; // the next quad opens a new draw
    }

    void Count(uint texture, Rectangle destination, Vector2 origin, float rotation)
    {
        current.Quads++;
        if (texture != lastTexture) current.DrawCalls++;
        lastTexture = texture;
        float w = MathF.Abs(destination.Width), h = MathF.Abs(destination.Height);
        if (rotation == 0)
        {
            var covered = new Rect(destination.X - origin.X, destination.Y - origin.Y, w, h).Intersect(clip);
            current.Pixels += (long)(covered.Width * covered.Height);
        }
        else current.Pixels += (long)MathF.Min(w * h, clip.Width * clip.Height);
    }
}
