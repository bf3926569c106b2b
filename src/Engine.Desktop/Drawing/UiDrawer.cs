using System.Numerics;
using Raylib_cs;

namespace BeatRider.Engine.Desktop;

/// <summary>
/// Draws the UI canvases on top of the scene, in the UI model's drawing order, scaled from each
/// canvas's reference resolution to the window: images (a sprite, nine-sliced where it has a
/// border, or a plain box of the colour), raw images, and texts; each cut to its clip rectangle
/// with the scissor.
/// </summary>
sealed class UiDrawer(TextureCache textures, TextDrawer text, QuadBatch batch)
{
    readonly List<UIElementDraw> items = new();
    readonly SlicePiece[] pieces = new SlicePiece[NineSlice.MaxPieces];
    Rect? scissor;

    public void Draw(UserInterface ui, Vector2 windowSize)
    {
        ui.CollectDrawList(items);
        try
        {
            foreach (var item in items) DrawOne(item, windowSize, ui.TextScale);
        }
        finally
        {
            Clip(null, windowSize);
            items.Clear();
        }
    }

    void DrawOne(in UIElementDraw item, Vector2 windowSize, float textScale)
    {
        var canvas = item.Canvas;
        var clip = canvas.CanvasToScreen(item.Clip);
        var screenRect = canvas.CanvasToScreen(item.Rect);
        var screen = ToRaylib(screenRect);
        var tint = RaylibColors.From(item.Graphic.Color);
        switch (item.Graphic)
        {
            case UIImage { Sprite: { } sprite } image:
                ClipIfOutside(Outward(screenRect), clip, windowSize);
                var gpu = textures.Get(sprite.Texture);
                int count = NineSlice.Cut(image, item.Rect, item.Scale, pieces);
                for (int i = 0; i < count; i++)
                    batch.Quad(gpu, ToRaylib(pieces[i].Source), Snap(canvas.CanvasToScreen(pieces[i].Target)), Vector2.Zero, 0, tint);
                break;
            case RawImage { Texture: { } texture }:
                ClipIfOutside(screenRect, clip, windowSize);
                batch.Quad(textures.Get(texture), new Rectangle(0, 0, texture.Width, texture.Height), screen, Vector2.Zero, 0, tint);
                break;
            case UIText label:
                // The text's box grows with its scale (a popping number), and the text stays inside it.
                var box = canvas.CanvasToScreen(ScaledAboutCentre(item.Rect, item.Scale));
                var align = new Vector2(label.Alignment.Horizontal(), 1 - label.Alignment.Vertical());
                if (tint.A == 0) break;
                var ink = text.Layout(label.Text, ToRaylib(box), label.FontSize * item.Scale.Y * canvas.Scale, bold: false, align, label.WordWrap, textScale);
                if (ink.IsEmpty) break;
                ClipIfOutside(ink, clip.Intersect(box), windowSize);
                text.DrawLaidOut(tint);
                break;
            default: // an image without a picture is a box of its colour
                ClipIfOutside(screenRect, clip, windowSize);
                batch.Box(screen, tint);
                break;
        }
    }

    /// <summary>
    /// Cuts to the clip only what sticks out of it: the scissor left off for a drawing inside its
    /// clip changes no pixel, and saves the batch breaks of turning it on and off.
    /// </summary>
    void ClipIfOutside(Rect drawn, Rect clip, Vector2 windowSize) =>
        Clip(Contains(clip, drawn) ? null : clip, windowSize);

    static bool Contains(Rect outer, Rect inner) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.XMax <= outer.XMax && inner.YMax <= outer.YMax;

    static Rect Outward(Rect r)
    {
        float x0 = MathF.Floor(r.X), y0 = MathF.Floor(r.Y);
        return new Rect(x0, y0, MathF.Ceiling(r.XMax) - x0, MathF.Ceiling(r.YMax) - y0);
    }

    /// <summary>Changes the scissor only when the clip changes, since every change costs a draw call.</summary>
    void Clip(Rect? clip, Vector2 windowSize)
    {
        if (clip is { } c && c.X <= 0 && c.Y <= 0 && c.XMax >= windowSize.X && c.YMax >= windowSize.Y) clip = null;
        if (clip == scissor) return;
        if (scissor is not null && clip is null) batch.EndScissor(windowSize);
        scissor = clip;
        if (clip is { } s)
        {
            int x0 = (int)MathF.Floor(s.X), y0 = (int)MathF.Floor(s.Y);
            batch.BeginScissor(x0, y0, (int)MathF.Ceiling(s.XMax) - x0, (int)MathF.Ceiling(s.YMax) - y0, windowSize);
        }
    }

    static Rectangle ToRaylib(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    static Rect ScaledAboutCentre(Rect r, Vector2 scale)
    {
        var size = new Vector2(r.Width * MathF.Abs(scale.X), r.Height * MathF.Abs(scale.Y));
        return new Rect(r.Center - size / 2, size);
    }

    /// <summary>Whole window pixels, so pixel art stays crisp and the pieces of a nine-slice meet without seams.</summary>
    static Rectangle Snap(Rect r)
    {
        float x0 = MathF.Round(r.X), y0 = MathF.Round(r.Y);
        return new Rectangle(x0, y0, MathF.Round(r.XMax) - x0, MathF.Round(r.YMax) - y0);
    }
}
