/*
 * Lays the backdrop of a top-view level under one root, from y -8 to 16 units past the level's
 * end. Build places asphalt, lines, roadside and finish in turn, and Piece makes the stretched
 * sprites among them. Negative sorting orders stack the layers, asphalt lowest at -50.
 */
using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The road seen from above: asphalt rows, glowing column lines and edges, lamps and palms on
/// both sides, the finish. Rows and roadside pieces far from the camera sleep.
/// </summary>
public static class TopViewScenery
{
    public static void Build(Runtime rt, GameArt art, GameAnimations animations, TopViewGeometry geo)
    {
        var root = rt.Create("Scenery");
        float from = -8, to = geo.EndY + 16, half = TopViewGeometry.RoadWidth / 2;
        var asphalt = art["opponents", "road_top"];
        for (float y = from; y < to; y += 1)
            Piece(rt, root, "Road", asphalt, new Vector2(0, y + 0.5f), new Vector2(TopViewGeometry.RoadWidth / asphalt.WorldSize.X, 1 / asphalt.WorldSize.Y), order: -50)
                .Owner.AddComponent<SleepWhenFar>();

        // Lines between the columns, and brighter ones at the road's edges.
        var line = art["road", "hitline"];
        // Each line is a single sprite stretched over the whole length: with EndY 100 it is 124
        // long, placed at y 54.
        float length = to - from, middle = (from + to) / 2;
        // Seven columns have eight borders, at x -3.5 to 3.5; the first and last are the edges.
        for (int i = 0; i <= ChartNote.TopViewColumns; i++)
        {
            bool edge = i == 0 || i == ChartNote.TopViewColumns;
            var sr = Piece(rt, root, edge ? "Edge" : "ColumnLine", line, new Vector2(i - half, middle), new Vector2(edge ? 0.6f : 0.15f, length / line.WorldSize.Y), order: -45);
            sr.Color = edge ? new Color(1, 0.3f, 0.8f, 0.9f) : new Color(0.5f, 0.4f, 1f, 0.35f);
        }

        var lamp = animations.Loop("background", "lamp", 2);
        var palm = art["background", "palm"];
        for (float y = from + 2; y < to; y += 6)
        {
            foreach (var side in new[] { -1, 1 })
            {
                float x = side * (half + 1.2f);
                // Steps of 6 alternate the two: y -6 palm, 0 lamp, 6 palm, 12 lamp, alike on both
                // sides.
                var o = rt.Create((int)y % 12 == 0 ? "Lamp" : "Palm", root);
                o.Position = new Vector3(x, y, 0);
                var sr = o.AddComponent<SpriteRenderer>();
                sr.SortingOrder = -40;
                if (o.Name == "Lamp") o.AddComponent<Animator>().Definition = lamp;
                else sr.Sprite = palm;
                o.AddComponent<TovrenRandomStartAnimator>();
                o.AddComponent<SleepWhenFar>();
            }
        }

        var finish = art["road", "finish"];
        // The height is scaled to the road's width because the quarter turn below lays it across
        // the road.
        var flag = Piece(rt, root, "Finish", finish, new Vector2(0, geo.EndY), new Vector2(1, TopViewGeometry.RoadWidth / finish.WorldSize.Y), order: -44);
        flag.Owner.Transform.LocalRotation = 90;
    }

    /// <summary>
    /// The scale multiplies the sprite's own size, so callers divide the size they want by
    /// WorldSize.
    /// </summary>
    static SpriteRenderer Piece(Runtime rt, SceneObject root, string name, Sprite sprite, Vector2 at, Vector2 scale, int order)
    {
        var o = rt.Create(name, root);
        o.Position = new Vector3(at, 0);
        o.Transform.LocalScale = new Vector3(scale, 1);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingOrder = order;
        return sr;
    }
}
