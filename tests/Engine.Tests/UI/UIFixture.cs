using System.Numerics;

namespace BeatRider.Engine.Tests;

/// <summary>Builds small UI trees: rectangles pinned by their bottom-left corner at canvas coordinates.</summary>
static class UIFixture
{
    public static SceneObject Canvas(Runtime rt, string name = "Canvas", int sortOrder = 0)
    {
        var o = rt.Create(name);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        o.AddComponent<UIRect>();
        return o;
    }

    /// <summary>A rectangle whose bottom-left corner sits at (x, y) of its parent's rectangle.</summary>
    public static UIRect Box(Runtime rt, string name, SceneObject parent, float x, float y, float width, float height)
    {
        var o = rt.Create(name, parent);
        var r = o.AddComponent<UIRect>();
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.Size = new Vector2(width, height);
        r.AnchoredPosition = new Vector2(x, y);
        return r;
    }

    public static Button Button(Runtime rt, string name, SceneObject parent, float x, float y, float width = 100, float height = 40)
    {
        var r = Box(rt, name, parent, x, y, width, height);
        r.Owner.AddComponent<UIImage>();
        return r.Owner.AddComponent<Button>();
    }

    /// <summary>Window pixels (top-left origin) of a canvas point at the default 1280x720 window.</summary>
    public static Vector2 Pixel(float canvasX, float canvasY) => new(canvasX, 720 - canvasY);

    public static void Press(this HeadlessHost host, Vector2 windowPixels)
    {
        host.Input.MoveMouse(windowPixels);
        host.Input.MouseButton(MouseButton.Left, true);
        host.Step();
    }

    public static void Release(this HeadlessHost host, Vector2 windowPixels)
    {
        host.Input.MoveMouse(windowPixels);
        host.Input.MouseButton(MouseButton.Left, false);
        host.Step();
    }

    public static void TapKey(this HeadlessHost host, Key key)
    {
        host.Input.Tap(key);
        host.Step();
    }

    public static Sprite Sprite(string name, int width = 4, int height = 4) => new(Texture.Solid(width, height, Color.White, name), name);
}
