/*
 * Checks scene loads that are spread out: a preparation that runs on a worker thread and a build
 * that takes several frames. Rig holds the preparation at a gate, so a test decides when it may
 * finish, and notes what the build saw. FramesWhilePreparing chooses between going on with the old
 * scene meanwhile and finishing the load in the frame that asked for it.
 */
using System.Collections;

namespace BeatRider.Engine.Tests;

public sealed class ScenePreparationTests
{
    /// <summary>A scene list of a menu and a level whose preparation waits at a gate the test opens.</summary>
    sealed class Rig : IDisposable
    {
        public readonly ManualResetEventSlim Gate = new();
        public int PreparedOnThread = -1;
        public bool PreparedBeforeBuild;
        public readonly HeadlessHost Host;

        public Rig(bool failPreparing = false)
        {
            // Shared by the two delegates below: the preparation sets it as its last act and the
            // build copies it, so PreparedBeforeBuild is true only if the preparation completed
            // first.
            bool prepared = false;
            var scenes = new SceneList()
                .Add("Menu", rt => rt.Create("Menu"))
                .Add("Level", rt => { PreparedBeforeBuild = prepared; rt.Create("Level"); }, _ =>
                {
                    PreparedOnThread = Environment.CurrentManagedThreadId;
                    // The limit keeps a worker from waiting for ever when a test fails before
                    // opening the gate.
                    Gate.Wait(TimeSpan.FromSeconds(30));
                    if (failPreparing) throw new InvalidDataException("music/level: cut short");
                    prepared = true;
                });
            Host = new HeadlessHost(new Runtime(scenes));
            Host.Runtime.Log.WriteToConsole = false;
            Host.Runtime.Scenes.LoadNow("Menu");
        }

        public void Dispose() => Gate.Dispose();

        public string[] Scene => Host.Runtime.RootObjects.Select(o => o.Name).ToArray();
    }

    [Fact]
    public void While_a_scene_is_prepared_on_a_worker_the_frames_go_on_with_the_scene_before()
    {
        using var rig = new Rig();
        rig.Host.Runtime.Scenes.FramesWhilePreparing = true;

        rig.Host.Runtime.Scenes.Load("Level");
        // The gate is still shut, so these ten frames run with the menu in place and the load
        // pending.
        rig.Host.Step(10);
        Assert.Equal(["Menu"], rig.Scene);
        Assert.True(rig.Host.Runtime.Scenes.IsLoadPending);

        rig.Gate.Set();
        // The condition itself steps the host, because the new scene comes in only during a frame.
        // How many frames that takes depends on the worker, hence a time limit and not a count.
        Assert.True(SpinWait.SpinUntil(() => { rig.Host.Step(); return rig.Scene is ["Level"]; }, TimeSpan.FromSeconds(30)));
        Assert.True(rig.PreparedBeforeBuild);
        Assert.NotEqual(Environment.CurrentManagedThreadId, rig.PreparedOnThread);
        Assert.False(rig.Host.Runtime.Scenes.IsLoadPending);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_run_that_must_go_the_same_every_time_loads_at_the_end_of_the_frame_that_asked(bool failPreparing)
    {
        using var rig = new Rig(failPreparing);
        // Opened ahead of the load: without FramesWhilePreparing the step does not end until the
        // preparation has, so a shut gate would hold it up.
        rig.Gate.Set();

        rig.Host.Runtime.Scenes.Load("Level");
        rig.Host.Step();

        // A preparation that fails leaves the build to meet the fault; the scene is built all the same.
        Assert.Equal(["Level"], rig.Scene);
        // A preparation that throws does not reach the line that sets the flag, so the build sees
        // false, and the failure is logged for scene 1.
        Assert.Equal(!failPreparing, rig.PreparedBeforeBuild);
        Assert.Equal(failPreparing, rig.Host.Runtime.Log.Lines.Any(l => l.Text.Contains("preparing scene 1 failed", StringComparison.Ordinal) && l.Text.Contains("cut short", StringComparison.Ordinal)));
    }

    sealed class Alive : Component
    {
        public static int Created;
        protected override void OnCreated() => Created++;
    }

    /// <summary>
    /// Each yield ends the work of one frame: Road is made in the first and Hud in the second.
    /// </summary>
    static IEnumerable TwoSteps(Runtime rt)
    {
        rt.Create("Road").AddComponent<Alive>();
        yield return null;
        rt.Create("Hud").AddComponent<Alive>();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_built_in_steps_takes_a_frame_a_step_and_comes_alive_after_the_last_unless_a_load_at_once_cuts_in(bool cutIn)
    {
        Alive.Created = 0;
        var scenes = new SceneList().Add("Menu", rt => rt.Create("Menu")).AddInSteps("Level", TwoSteps);
        var host = new HeadlessHost(new Runtime(scenes));
        host.Runtime.Scenes.LoadNow("Menu");
        host.Runtime.Scenes.FramesWhilePreparing = true;
        string Scene() => string.Join(" ", host.Runtime.RootObjects.Select(o => o.Name));

        host.Runtime.Scenes.Load("Level");
        host.Step();
        // After one frame Road is there, but its creation step is held back until the whole scene
        // is built.
        Assert.Equal(("Road", 0, true), (Scene(), Alive.Created, host.Runtime.Scenes.IsLoadPending));
        if (cutIn)
        {
            host.Runtime.Scenes.LoadNow("Menu");
            // Three more frames show that the dropped build is not taken up again: no Hud appears
            // and nothing of it comes alive.
            host.Step(3);
            Assert.Equal(("Menu", 0, false), (Scene(), Alive.Created, host.Runtime.Scenes.IsLoadPending));
            return;
        }
        host.Step();
        // The last step is done, so both components are created in this same frame and the load is
        // no longer pending.
        Assert.Equal(("Road Hud", 2, false), (Scene(), Alive.Created, host.Runtime.Scenes.IsLoadPending));
    }
}
