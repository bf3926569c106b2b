/*
 * Composes one still picture by painting sprites from six sheets onto a canvas, back to front, so
 * the order of the calls decides what covers what. Scenery, road and notes are placed in world
 * units through the local functions Put and Row, while the sky, stars and HUD are placed straight
 * in canvas pixels. CanRender is the check to make before Render, which looks its sheets up by
 * name.
 */
using BeatRider.Engine;

namespace BeatRider.Tools.ArtPreview;

/// <summary>
/// A still of the riding scene at the game's 16 pixels per unit: sky, city, road with its four
/// lanes at y 0..3, the rider at the hit line, notes coming in, an effect and the HUD.
/// </summary>
static class ScenePreview
{
    const int Width = 320, Height = 180, PixelsPerUnit = 16;
    /// <summary>
    /// World position of the canvas's top left corner. At 16 pixels per unit the view spans x -2 to
    /// 18 and y 8.75 down to -2.5.
    /// </summary>
    const float Left = -2f, Top = 8.75f;
    static readonly string[] Needed = ["background", "road", "rider", "notes", "effects", "hud"];

    /// <summary>
    /// Covers sheet names only; a frame missing from a present sheet is not noticed here.
    /// </summary>
    public static bool CanRender(IReadOnlyDictionary<string, SpriteSheet> sheets) => Needed.All(sheets.ContainsKey);

    public static Canvas Render(IReadOnlyDictionary<string, SpriteSheet> sheets)
    {
        var (bg, road, rider, notes, effects, hud) =
            (sheets["background"], sheets["road"], sheets["rider"], sheets["notes"], sheets["effects"], sheets["hud"]);
        var canvas = new Canvas(Width, Height);
        canvas.Fill(0, 0, Width, Height, Color.FromHex("#0b0716"));
        canvas.Stretch(bg["sky"], 0, 0, Width, Height * 3 / 4);
        for (int x = 0; x < Width; x += 64) canvas.Draw(bg["stars"], x, 0);

        // World y grows upwards and canvas y downwards, hence Top - y and 1 - Pivot.Y. A 16x16
        // sprite at 16 pixels per unit with a centred pivot, put at (6, 1), lands at pixel (120,
        // 116).
        void Put(Sprite s, float x, float y)
        {
            int w = (int)(s.Rect.W * PixelsPerUnit / s.PixelsPerUnit), h = (int)(s.Rect.H * PixelsPerUnit / s.PixelsPerUnit);
            int px = (int)MathF.Round((x - Left) * PixelsPerUnit - s.Pivot.X * w);
            int py = (int)MathF.Round((Top - y) * PixelsPerUnit - (1 - s.Pivot.Y) * h);
            canvas.Stretch(s, px, py, w, h);
        }
        void Row(Sprite s, float y)
        {
            float step = s.WorldSize.X;
            // Runs one step past the right edge, so a pivot that shifts tiles left leaves no gap
            // there. The step must be above zero or the loop would not end.
            for (float x = Left; x < Left + Width / (float)PixelsPerUnit + step; x += step) Put(s, x, y);
        }

        Row(bg["skyline"], 4.3f);
        Row(bg["buildings"], 4.3f);
        Put(bg["lamp1"], 0.5f, 4.2f);
        Put(bg["neon1"], 5f, 4.2f);
        Put(bg["lamp2"], 9f, 4.2f);
        Put(bg["palm"], 12.5f, 4.2f);
        Put(bg["lamp1"], 16f, 4.2f);

        Row(road["kerb"], 3.75f);
        Row(road["road"], 1.5f);
        Row(road["kerb"], -0.75f);
        Put(road["finish"], 16.5f, 1.5f);
        Put(road["hitline"], 3.6f, 1.5f);

        Put(bg["cone"], 13f, 0f);
        Put(bg["ramp"], 14.5f, 3f);

        Put(notes["ring_outer"], 6f, 1f);
        Put(notes["tap"], 6f, 1f);
        Put(notes["ring_inner"], 6f, 1f);
        Put(notes["tap"], 8f, 2f);
        Put(notes["twin"], 10f, 0f);
        Put(notes["twin"], 10f, 3f);
        // Bodies go at 11.5, 12.5, 13.5 and 14.5; the end pieces follow so that they cover the
        // joins at 11 and 15.
        for (float x = 11.5f; x < 15f; x += 1f) Put(notes["hold_body"], x, 1f);
        Put(notes["hold_start"], 11f, 1f);
        Put(notes["hold_end"], 15f, 1f);
        Put(notes["vanish2"], 4.6f, 0f);

        Put(rider["ride1"], 1.6f, 0.55f);
        Put(effects["perfect2"], 3.6f, 2f);
        Put(effects["text_perfect"], 3.6f, 2.9f);
        Put(effects["hit2"], 3.6f, 3f);

        canvas.Draw(hud["heart"], 4, 4);
        canvas.Draw(hud["health_frame"], 14, 4);
        canvas.Draw(hud["health_fill"], 14, 4);
        canvas.Draw(hud["multiplier"], Width - 56, 4);
        canvas.Draw(hud["combo"], Width - 28, 4);
        return canvas;
    }
}
