using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.App.Demo;

/// <summary>
/// A scene that shows what the desktop host does: a swaying camera, ground tiles, spinning and
/// flashing notes, a rider that stays with the camera and hops on Space, a user interface on
/// top, and synthesized music.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    public static readonly Color Background = Color.FromHex("#141A33");

    /// <summary>Where the rider stands relative to the camera, in world units.</summary>
    public static readonly Vector3 RiderOffset = new(-5, -3, 0);

    public static void Build(Runtime runtime)
    {
        var camera = runtime.Create("Main Camera");
        var view = camera.AddComponent<Camera>();
        view.OrthographicSize = 5;
        view.Background = Background;
        camera.AddComponent<Sway>().Distance = 1.5f;

        var art = DemoArt.Load();
        var tile = art["tile"];
        for (int i = -12; i <= 12; i++)
            AddSprite(runtime, $"Ground {i}", tile, new Vector3(i * 2, -4, 0), order: 0);

        var note = art["note"];
        for (int i = 0; i < 5; i++)
        {
            var n = AddSprite(runtime, $"Note {i}", note, new Vector3(-2 + i * 2, 1, 0), order: 1);
            n.AddComponent<Spin>().DegreesPerSecond = 45 + 30 * i;
            if (i == 2) n.AddComponent<BeatFlash>();
        }

        var rider = runtime.Create("Rider");
        var follow = rider.AddComponent<Follow>();
        follow.Target = camera;
        follow.Offset = RiderOffset;
        rider.Transform.Position = RiderOffset;
        var body = runtime.Create("Body", rider);
        body.AddComponent<SpriteRenderer>().Sprite = art["rider"];
        body.GetComponent<SpriteRenderer>()!.SortingOrder = 2;
        body.AddComponent<RiderControls>();

        DemoUi.Build(runtime, note, DemoMusic.Start(runtime));
    }

    static SceneObject AddSprite(Runtime runtime, string name, Sprite sprite, Vector3 position, int order)
    {
        var o = runtime.Create(name);
        o.Transform.Position = position;
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        return o;
    }
}
