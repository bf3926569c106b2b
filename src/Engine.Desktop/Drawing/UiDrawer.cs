using System.Numerics;
using Raylib_cs;

namespace BeatRider.Engine.Desktop;

/// <summary>
/// Draws the UI canvases on top of the scene, in the UI model's drawing order, scaled from each
/// canvas's reference resolution to the window: images (a sprite, nine-sliced where it has a
/// border, or a plain box of the colour), raw images, and texts; each cut to its clip rectangle
/// with the scissor. Drawings that do not overlap are put together by texture (<see cref="BatchOrder"/>).
/// A box of a solid colour or an opaque picture over the whole window (a loading screen, a story
/// page's backdrop, the menu's sky) hides all drawn before it, which is then left out, the scene's
/// sprites and the clear too (<see cref="Collect"/>).
/// </summary>
sealed class UiDrawer(TextureCache textures, TextDrawer text, QuadBatch batch)
{
    static readonly object PlainBox = new(); // boxes share raylib's shapes texture

    readonly List<UIElementDraw> items = new();
    readonly BatchOrder order = new();
    int firstShown;
    readonly SlicePiece[] pieces = new SlicePiece[NineSlice.MaxPieces];
    Rect? scissor;

    /// <summary>Takes in the frame's drawings; true when one hides the whole window, so nothing under the UI need be drawn.</summary>
    public bool Collect(UserInterface ui, Vector2 windowSize)
    {
        ui.CollectDrawList(items);
        order.Clear();
        foreach (var item in items) order.Add(TextureOf(item), Covers(item));
        for (int k = order.Order.Count - 1; k >= 0; k--)
            if (HidesWindow(items[order.Order[k]], windowSize))
            {
                firstShown = k;
                return true;
            }
        firstShown = 0;
        return false;
    }

    /// <summary>Draws the drawings taken in by <see cref="Collect"/>, from the last that hides the window.</summary>
    public void Draw(UserInterface ui, Vector2 windowSize)
    {
        try
        {
            for (int k = firstShown; k < order.Order.Count; k++) DrawOne(items[order.Order[k]], windowSize, ui.TextScale);
        }
        finally
        {
            Clip(null, windowSize);
            items.Clear();
            order.Clear();
        }
    }

    /// <summary>
    /// A box of a colour, or a picture, without see-through, over the whole window and cut by no
    /// clip: every pixel is its own. A smoothed picture may blend in the texture's pixels beside
    /// its frame at the edges, so only a point-sampled one counts.
    /// </summary>
    static bool HidesWindow(in UIElementDraw item, Vector2 windowSize)
    {
        if (item.Graphic is not UIImage image || RaylibColors.From(item.Graphic.Color).A != 255) return false;
        if (image.Sprite is { } sprite && !(sprite.Texture.PointFilter && sprite.Opaque)) return false;
        var window = new Rect(0, 0, windowSize.X, windowSize.Y);
        return Contains(item.Canvas.CanvasToScreen(item.Rect), window) && Contains(item.Canvas.CanvasToScreen(item.Clip), window);
    }

    /// <summary>What the item draws from; a text's face is told by its size (a larger text scale may pick another, which costs only a batch).</summary>
    object TextureOf(in UIElementDraw item) => item.Graphic switch
    {
        UIImage { Sprite: { } sprite } => sprite.Texture,
        RawImage { Texture: { } texture } => texture,
        UIText label => text.FaceFor(label.FontSize * item.Scale.Y * item.Canvas.Scale),
        _ => PlainBox,
    };

    /// <summary>
    /// A box holding every pixel the item may touch: its picture's or its text box's, cut to its
    /// clip, both to whole pixels outward (the scissor cuts to them).
    /// </summary>
    static Rect Covers(in UIElementDraw item)
    {
        var canvas = item.Canvas;
        var clip = Outward(canvas.CanvasToScreen(item.Clip));
        return item.Graphic is UIText
            ? Outward(canvas.CanvasToScreen(item.Clip).Intersect(canvas.CanvasToScreen(ScaledAboutCentre(item.Rect, item.Scale))))
            : Outward(canvas.CanvasToScreen(item.Rect)).Intersect(clip);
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
