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
        var rect = sprite.Rect;
        var source = new Rectangle(rect.X, rect.Y, flipX ? -rect.W : rect.W, flipY ? -rect.H : rect.H);
        // Mirroring happens about the pivot, so a flipped sprite stays where its object stands.
        float pivotX = flipX ? 1 - sprite.Pivot.X : sprite.Pivot.X;
        float pivotY = flipY ? 1 - sprite.Pivot.Y : sprite.Pivot.Y;
        var origin = new Vector2(pivotX * size.X, (1 - pivotY) * size.Y);
        var destination = new Rectangle(screen.X, screen.Y, size.X, size.Y);
        // World rotation is counter-clockwise with y up; raylib's is clockwise with y down.
        batch.Quad(textures.Get(sprite.Texture), source, destination, origin, -transform.Rotation, RaylibColors.From(renderer.Color));
    }
}
