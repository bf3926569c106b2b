using System.Numerics;
using Raylib_cs;

namespace BeatRider.Engine.Desktop;

/// <summary>Draws the scene's sprite renderers in drawing order through the main camera.</summary>
sealed class SpriteDrawer(TextureCache textures, FlashShader flash, QuadBatch batch)
{
    public void Draw(IReadOnlyList<SpriteRenderer> sorted, in ScreenView view)
    {
        bool flashing = false;
        try
        {
            for (int i = 0; i < sorted.Count; i++)
            {
                var renderer = sorted[i];
                if (!renderer.Enabled || renderer.Sprite is not { } sprite || renderer.Color.A <= 0) continue;
                bool wantFlash = renderer.Material.FlashWhite && flash.IsValid;
                if (wantFlash != flashing)
                {
                    if (wantFlash) batch.BeginShader(flash.Shader);
                    else batch.EndShader();
                    flashing = wantFlash;
                }
                DrawOne(renderer, sprite, view);
            }
        }
        finally
        {
            if (flashing) batch.EndShader(); // a failed frame must not leave the next one flashing
        }
    }

    void DrawOne(SpriteRenderer renderer, Sprite sprite, in ScreenView view)
    {
        var transform = renderer.Transform;
        var position = renderer.DrawnPosition;
        var scale = renderer.DrawnScale;
        var size = sprite.WorldSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * view.PixelsPerUnit;
        var screen = view.ToScreen(new Vector2(position.X, position.Y));
        if (!view.MayShow(screen, size.X + size.Y)) return;

        bool flipX = renderer.FlipX ^ (scale.X < 0);
        bool flipY = scale.Y < 0;
        // Mirroring happens about the pivot, so a flipped sprite stays where its object stands.
        float pivotX = flipX ? 1 - sprite.Pivot.X : sprite.Pivot.X;
        float pivotY = flipY ? 1 - sprite.Pivot.Y : sprite.Pivot.Y;
        var origin = new Vector2(pivotX * size.X, (1 - pivotY) * size.Y);
        var gpu = textures.Get(sprite.Texture);
        var tint = RaylibColors.From(renderer.Color);
        // World rotation is counter-clockwise with y up; raylib's is clockwise with y down.
        float rotation = -transform.Rotation;
        // Only the frame's visible parts are drawn. Parts may meet edge to edge, which is exact
        // for unrotated point-sampled pixels; a rotated or smoothed frame is drawn as one quad
        // over its visible bounds instead, so no seam can open.
        if (rotation == 0 && sprite.Texture.PointFilter)
        {
            var parts = sprite.VisibleParts;
            if (FramePart.AnyEdgeOnPixelCentre(sprite.Rect, parts, flipX, flipY, size, origin, screen))
                DrawPart(gpu, sprite.Rect, (0, 0, sprite.Rect.W, sprite.Rect.H), flipX, flipY, size, origin, screen, 0, tint);
            else
                foreach (var part in parts) DrawPart(gpu, sprite.Rect, part, flipX, flipY, size, origin, screen, 0, tint);
        }
        else if (sprite.VisibleBounds is { } bounds)
        {
            var part = sprite.Texture.PointFilter ? bounds : FramePart.WithFringe(bounds, sprite.Rect);
            DrawPart(gpu, sprite.Rect, part, flipX, flipY, size, origin, screen, rotation, tint);
        }
    }

    void DrawPart(Texture2D gpu, (int X, int Y, int W, int H) frame, (int X, int Y, int W, int H) part, bool flipX, bool flipY,
        Vector2 size, Vector2 origin, Vector2 screen, float rotation, Raylib_cs.Color tint)
    {
        var drawn = FramePart.Of(frame, part, flipX, flipY, size, origin);
        batch.Quad(gpu, drawn.Source, new Rectangle(screen.X, screen.Y, drawn.Size.X, drawn.Size.Y), drawn.Origin, rotation, tint);
    }
}
