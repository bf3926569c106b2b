using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The road and the backdrop of a side-view level: sky, city layers that drift with the rider
/// at a fraction of its speed (so they seem far), the road with its lanes, and street lamps
/// that only animate near the rider. What lies far from the camera sleeps (see <see cref="SleepWhenFar"/>).
/// </summary>
public sealed class LevelScenery(Runtime rt, GameArt art, GameAnimations animations, LevelGeometry geo)
{
    const float TileWidth = 2; // the road tile is 32 px at 16 px a unit

    public void Build()
    {
        float from = geo.RiderStartX - 12, to = geo.EndX + 24;
        var scenery = rt.Create("Scenery");
        Sky(scenery);
        Layer(scenery, "Stars", "stars", y: 6.2f, order: -95, drift: 0.97f, from, to);
        Layer(scenery, "FarCity", "skyline", y: 3.9f, order: -90, drift: 0.85f, from, to);
        var near = Layer(scenery, "NearCity", "buildings", y: 3.6f, order: -80, drift: 0.6f, from, to);
        Signs(near);
        Road(scenery, from, to);
        Lamps(scenery, from, to);
        Finish(scenery);
    }

    void Sky(SceneObject parent)
    {
        var sky = rt.Create("Sky", parent);
        var sr = sky.AddComponent<SpriteRenderer>();
        sr.Sprite = art["background", "sky"];
        sr.SortingOrder = -100;
        // The sky rides with the rider at its full speed, so it never seems to move.
        var drift = sky.AddComponent<MoveGround>();
        drift.speed = geo.RiderSpeed;
        var size = sr.Sprite.WorldSize;
        sky.Transform.LocalScale = new Vector3(24 / size.X, 7 / size.Y, 1);
        sky.Position = new Vector3(geo.RiderStartX + 5, 5.5f, 0);
    }

    /// <summary>A row of tiles that drifts forward at a share of the rider's speed, covering the stretch it will be seen along.</summary>
    SceneObject Layer(SceneObject parent, string name, string frame, float y, int order, float drift, float from, float to)
    {
        var layer = rt.Create(name, parent);
        layer.AddComponent<MoveGround>().speed = geo.RiderSpeed * drift;
        var sprite = art["background", frame];
        float width = sprite.WorldSize.X;
        float span = (to - from) * (1 - drift) + 40;
        for (float x = from; x < from + span; x += width)
        {
            var tile = rt.Create(frame, layer);
            tile.Transform.LocalPosition = new Vector3(x, y, 0);
            tile.AddComponent<SleepWhenFar>();
            var sr = tile.AddComponent<SpriteRenderer>();
            sr.Sprite = sprite;
            sr.SortingOrder = order;
        }
        return layer;
    }

    /// <summary>Flickering neon signs on the near buildings; they drift with them.</summary>
    void Signs(SceneObject near)
    {
        var look = animations.Loop("background", "neon", 3);
        int n = 0;
        foreach (var tile in near.Children.ToArray())
        {
            if (n++ % 3 != 1) continue;
            var sign = rt.Create("NeonSign", near);
            sign.Transform.LocalPosition = tile.Transform.LocalPosition + new Vector3(1.5f, 1.6f, 0);
            sign.AddComponent<SleepWhenFar>();
            var sr = sign.AddComponent<SpriteRenderer>();
            sr.Sprite = art["background", "neon1"];
            sr.SortingOrder = -79;
            sign.AddComponent<Animator>().Definition = look;
            sign.AddComponent<TovrenRandomStartAnimator>();
        }
    }

    void Road(SceneObject parent, float from, float to)
    {
        // The tile's lane centres lie half a unit apart from its middle: put them on the notes' lanes.
        float middle = (LevelGeometry.NoteY(0) + LevelGeometry.NoteY(ChartNote.LaneCount - 1)) / 2;
        var road = rt.Create("Road", parent);
        var sprite = art["road", "road"];
        var kerb = art["road", "kerb"];
        for (float x = from; x < to; x += TileWidth)
        {
            var tile = rt.Create("RoadTile", road);
            tile.Position = new Vector3(x, middle, 0);
            tile.AddComponent<SleepWhenFar>();
            var sr = tile.AddComponent<SpriteRenderer>();
            sr.Sprite = sprite;
            sr.SortingOrder = -10;
            var edge = rt.Create("Kerb", road);
            edge.Position = new Vector3(x, middle - 2.25f, 0);
            edge.AddComponent<SleepWhenFar>();
            var ek = edge.AddComponent<SpriteRenderer>();
            ek.Sprite = kerb;
            ek.SortingOrder = -9;
        }
    }

    /// <summary>Street lamps, and a palm between every other pair; lamps flicker only near the rider.</summary>
    void Lamps(SceneObject parent, float from, float to)
    {
        var look = animations.Loop("background", "lamp", 4);
        var palm = art["background", "palm"];
        var sway = GameAnimations.Sway("PalmSway", 2.4f, 0.04f);
        int n = 0;
        for (float x = from + 6; x < to; x += 12)
        {
            if (n++ % 2 == 1)
            {
                var tree = rt.Create("Palm", parent);
                tree.Position = new Vector3(x + 6, 3.5f, 0);
                tree.AddComponent<SleepWhenFar>();
                var tr = tree.AddComponent<SpriteRenderer>();
                tr.Sprite = palm;
                tr.SortingOrder = -21;
                tree.AddComponent<Animator>().Definition = sway;
                tree.AddComponent<TovrenRandomStartAnimator>();
            }
            var lamp = rt.Create("Lamp", parent);
            lamp.Position = new Vector3(x, 3.6f, 0);
            lamp.AddComponent<SleepWhenFar>();
            var sr = lamp.AddComponent<SpriteRenderer>();
            sr.Sprite = art["background", "lamp1"];
            sr.SortingOrder = -20;
            lamp.AddComponent<Animator>().Definition = look;
            lamp.AddComponent<TovrenRandomStartAnimator>();
            lamp.AddComponent<TriggerStopAnimation>();
        }
    }

    void Finish(SceneObject parent)
    {
        var finish = rt.Create("FinishLine", parent);
        finish.Position = new Vector3(geo.EndX, (LevelGeometry.NoteY(0) + LevelGeometry.NoteY(ChartNote.LaneCount - 1)) / 2, 0);
        var sr = finish.AddComponent<SpriteRenderer>();
        sr.Sprite = art["road", "finish"];
        sr.SortingOrder = -5;
    }
}
