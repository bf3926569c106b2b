using System.Numerics;
using Raylib_cs;

namespace BeatRider.Engine.Desktop;

/// <summary>
/// Draws the scene's sprite renderers in drawing order through the main camera, each as the parts
/// of its frame that hold visible pixels, leaving out texel rows that an opaque band drawn later
/// hides (<see cref="OpaqueBands"/>).
/// </summary>
sealed class SpriteDrawer(TextureCache textures, FlashShader flash, QuadBatch batch)
{
    /// <summary>Where a sprite's whole frame lands in the window.</summary>
    readonly record struct Placement(Vector2 Screen, Vector2 Size, Vector2 Origin, bool FlipX, bool FlipY, float Rotation)
    {
        public Vector2 TopLeft => Screen - Origin;
    }

    readonly OpaqueBands bands = new();

    public void Draw(IReadOnlyList<SpriteRenderer> sorted, in ScreenView view)
    {
        FindOpaqueBands(sorted, view);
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
                if (Place(renderer, sprite, view) is { } placed) DrawOne(i, renderer, sprite, placed);
            }
        }
        finally
        {
            if (flashing) batch.EndShader(); // a failed frame must not leave the next one flashing
        }
    }

    /// <summary>The window boxes of the unrotated sprites whose every pixel is opaque, joined into bands.</summary>
    void FindOpaqueBands(IReadOnlyList<SpriteRenderer> sorted, in ScreenView view)
    {
        bands.Clear();
        for (int i = 0; i < sorted.Count; i++)
        {
            var renderer = sorted[i];
            if (!renderer.Enabled || renderer.Sprite is not { } sprite || RaylibColors.From(renderer.Color).A != 255) continue;
            if (renderer.Transform.Rotation != 0 || !sprite.Texture.PointFilter || !sprite.Opaque) continue;
            if (Place(renderer, sprite, view) is not { } placed) continue;
            var topLeft = placed.TopLeft;
            bands.Add(i, topLeft.X, topLeft.Y, topLeft.X + placed.Size.X, topLeft.Y + placed.Size.Y);
        }
        bands.Find(view.WindowSize.X);
    }

    static Placement? Place(SpriteRenderer renderer, Sprite sprite, in ScreenView view)
    {
        var position = renderer.DrawnPosition;
        var scale = renderer.DrawnScale;
        var size = sprite.WorldSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * view.PixelsPerUnit;
        var screen = view.ToScreen(new Vector2(position.X, position.Y));
        if (!view.MayShow(screen, size.X + size.Y)) return null;

        bool flipX = renderer.FlipX ^ (scale.X < 0);
        bool flipY = scale.Y < 0;
        // Mirroring happens about the pivot, so a flipped sprite stays where its object stands.
        float pivotX = flipX ? 1 - sprite.Pivot.X : sprite.Pivot.X;
        float pivotY = flipY ? 1 - sprite.Pivot.Y : sprite.Pivot.Y;
        var origin = new Vector2(pivotX * size.X, (1 - pivotY) * size.Y);
        // World rotation is counter-clockwise with y up; raylib's is clockwise with y down.
        return new Placement(screen, size, origin, flipX, flipY, -renderer.Transform.Rotation);
    }

    void DrawOne(int index, SpriteRenderer renderer, Sprite sprite, in Placement placed)
    {
        var gpu = textures.Get(sprite.Texture);
        var tint = RaylibColors.From(renderer.Color);
        var frame = sprite.Rect;
        // Only the frame's visible parts are drawn. Parts may meet edge to edge, which is exact
        // for unrotated point-sampled pixels; a rotated or smoothed frame is drawn as one quad
        // over its visible bounds instead, so no seam can open.
        if (placed.Rotation == 0 && sprite.Texture.PointFilter)
        {
            var parts = sprite.VisibleParts;
            if (FramePart.AnyEdgeOnPixelCentre(frame, parts, placed.FlipX, placed.FlipY, placed.Size, placed.Origin, placed.Screen))
                DrawUnhidden(index, gpu, frame, (0, 0, frame.W, frame.H), placed, tint);
            else
                foreach (var part in parts) DrawUnhidden(index, gpu, frame, part, placed, tint);
        }
        else if (sprite.VisibleBounds is { } bounds)
        {
            DrawPart(gpu, frame, sprite.Texture.PointFilter ? bounds : FramePart.WithFringe(bounds, frame), placed, tint);
        }
    }

    /// <summary>Draws an unrotated part less its texel rows at the top or bottom that an opaque band drawn later hides.</summary>
    void DrawUnhidden(int index, Texture2D gpu, (int X, int Y, int W, int H) frame, (int X, int Y, int W, int H) part, in Placement placed, Raylib_cs.Color tint)
    {
        if (bands.Bands.Count > 0)
        {
            var drawn = FramePart.Of(frame, part, placed.FlipX, placed.FlipY, placed.Size, placed.Origin);
            float rowHeight = placed.Size.Y / frame.H;
            var (fromTop, fromBottom) = bands.HiddenRows(index, placed.Screen.Y - drawn.Origin.Y, rowHeight, part.H);
            if (fromTop + fromBottom >= part.H) return;
            part = FramePart.WithoutRows(part, fromTop, fromBottom, placed.FlipY);
        }
        DrawPart(gpu, frame, part, placed, tint);
    }

    void DrawPart(Texture2D gpu, (int X, int Y, int W, int H) frame, (int X, int Y, int W, int H) part, in Placement placed, Raylib_cs.Color tint)
    {
        var drawn = FramePart.Of(frame, part, placed.FlipX, placed.FlipY, placed.Size, placed.Origin);
        batch.Quad(gpu, drawn.Source, new Rectangle(placed.Screen.X, placed.Screen.Y, drawn.Size.X, drawn.Size.Y), drawn.Origin, placed.Rotation, tint);
    }
}
