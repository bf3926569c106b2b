/*
 * Builds a small UI for each case in a HeadlessHost and asks UiDrawer.Collect whether it hides a
 * 1280 by 720 window. A backdrop of varying width, alpha and picture is created first and a small
 * button after it, so the answer has to come from the backdrop.
 */
using System.Numerics;
using BeatRider.Engine;
using BeatRider.Engine.Desktop;

namespace BeatRider.Desktop.Tests;

/// <summary>What lies under a UI that hides the whole window is left out of the frame; anything less hides nothing.</summary>
public sealed class HiddenWindowTests
{
    /// <summary>
    /// None leaves the backdrop a plain colour. The others put a 4 by 4 black texture on it: Opaque
    /// as it is, SeeThroughPixel with one alpha set to 0, Smoothed with point filtering off.
    /// </summary>
    public enum Picture { None, Opaque, SeeThroughPixel, Smoothed }

    public static TheoryData<string, float, float, Picture, bool> Boxes => new()
    {
        { "a solid box over the window", 1280, 1, Picture.None, true },
        { "a box a pixel short of the window", 1279, 1, Picture.None, false },
        { "a box that lets a little through", 1280, 0.98f, Picture.None, false },
        { "a picture with a see-through pixel", 1280, 1, Picture.SeeThroughPixel, false },
        { "an opaque picture over the window", 1280, 1, Picture.Opaque, true },
        { "an opaque picture a pixel short", 1279, 1, Picture.Opaque, false },
        { "an opaque picture smoothed (its edges blend the texture beside it)", 1280, 1, Picture.Smoothed, false },
    };

    [Theory, MemberData(nameof(Boxes))]
    public void Only_a_solid_box_or_opaque_picture_over_the_whole_window_hides_what_is_under_it(string what, float width, float alpha, Picture picture, bool hides)
    {
        var host = new HeadlessHost();
        host.Load(rt =>
        {
            var canvas = rt.Create("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<UIRect>();
            var image = Box(rt, "Backdrop", canvas, width, 720).AddComponent<UIImage>();
            image.Color = new Color(0.1f, 0.1f, 0.2f, alpha);
            if (picture != Picture.None)
            {
                var texture = Texture.Solid(4, 4, Color.Black);
                // At four bytes a pixel with alpha last, 4 * 5 + 3 is the alpha of pixel 5, so a
                // single pixel in sixteen decides the case.
                if (picture == Picture.SeeThroughPixel) texture.Pixels[4 * 5 + 3] = 0;
                texture.PointFilter = picture != Picture.Smoothed;
                image.Sprite = new Sprite(texture, "black");
            }
            Box(rt, "Button", canvas, 100, 40).AddComponent<UIImage>(); // drawn on top, hides nothing itself
        });
        var batch = new QuadBatch();
        var drawer = new UiDrawer(new TextureCache(), new TextDrawer(new FontCache(null, host.Runtime.Log), batch), batch);

        Assert.True(hides == drawer.Collect(host.Runtime.UI, new Vector2(1280, 720)), what);
    }

    /// <summary>
    /// With anchors and pivot at zero the box starts in its parent's corner and Size alone sets its
    /// reach: 1280 wide fills the window, 1279 leaves one column open.
    /// </summary>
    static SceneObject Box(Runtime rt, string name, SceneObject parent, float width, float height)
    {
        var o = rt.Create(name, parent);
        var r = o.AddComponent<UIRect>();
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.Size = new Vector2(width, height);
        return o;
    }
}
