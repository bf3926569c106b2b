/*
 * Checks two services together with the frame loop of a headless host: web requests awaited by a
 * routine, and camera shake applied to scene objects. NewsReader starts a request in its first
 * frame and yields it, and a loopback server supplies the answer. The shake test steps a camera
 * through one whole shake and compares its pose with the one it started from.
 */
using System.Collections;
using System.Numerics;
using System.Text;

namespace BeatRider.Engine.Tests;

public sealed class RuntimeServicesTests
{
    sealed class NewsReader : Component
    {
        public string Url = "";
        public WebRequest? Request;
        public string? Shown;

        protected override void OnFirstFrame() => StartRoutine(Read());

        IEnumerator Read()
        {
            Request = Runtime.Web.GetText(Url);
            yield return Request;
            // Reached only after the yielded request is done, so Shown stays null until a frame
            // resumes the routine.
            Shown = Request.Text;
        }
    }

    [Fact]
    public async Task Routine_waiting_on_a_request_resumes_in_the_first_frame_after_the_answer()
    {
        using var server = new LoopbackServer();
        server.Add("/news", 200, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes("Neue Strecke: Nachtfahrt"));
        var host = new HeadlessHost();
        var reader = new NewsReader { Url = server.Url("/news") };
        host.Load(rt => rt.Create("News").AddComponent(reader));

        // This step runs OnFirstFrame, which starts the routine and sets Request; before it, the
        // next line would find null.
        host.Step();
        await reader.Request!.Finish();
        Assert.Null(reader.Shown); // the answer is in, but only a frame hands it to the game

        host.Step();
        Assert.Equal("Neue Strecke: Nachtfahrt", reader.Shown);
        host.Runtime.Web.Dispose();
    }

    [Fact]
    public void Shake_moves_the_object_around_its_rest_pose_and_returns_it_there()
    {
        var host = new HeadlessHost(frameSeconds: 1f / 64);
        var shaker = new CameraShaker(seed: 4);
        SceneObject camera = null!;
        host.Load(rt =>
        {
            camera = rt.Create("Camera", rt.Create("Rig"));
            camera.Transform.LocalPosition = new Vector3(1, 2, -10);
            camera.Transform.LocalRotation = 5;
            camera.AddComponent(new CameraShakeApplier { Shaker = shaker });
            // A second camera on the same shaker must not make the shake run twice as fast.
            rt.Create("Minimap").AddComponent(new CameraShakeApplier { Shaker = shaker });
        });
        host.Step();
        var shake = shaker.ShakeOnce(magnitude: 3, roughness: 10, fadeInTime: 0.25f, fadeOutTime: 0.25f);
        // Collected over the whole run, since an offset may be close to zero in any single frame.
        bool moved = false, turned = false;

        for (int frame = 0; frame < 31; frame++)
        {
            host.Step();
            moved |= camera.Transform.LocalPosition != new Vector3(1, 2, -10);
            turned |= camera.Transform.LocalRotation != 5;
        }
        Assert.True(moved && turned, "the shake should move and turn the camera");
        Assert.Equal(1f / 16, shake.Strength, 4); // 31 frames: 16 rising, 15 of 16 falling, once per frame

        // Frame 32 completes 0.5 s, both fades. If each of the two appliers advanced the shaker,
        // the shake would already be over at frame 16 and the strength check above would fail.
        host.Step();
        Assert.Empty(shaker.Shakes);
        // Compared exactly: the offset must be applied to the stored rest pose, as adding and
        // subtracting it each frame could leave rounding errors behind.
        Assert.Equal(new Vector3(1, 2, -10), camera.Transform.LocalPosition);
        Assert.Equal(5f, camera.Transform.LocalRotation);
    }
}
