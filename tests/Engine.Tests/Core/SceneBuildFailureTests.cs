/*
 * Checks what happens when a scene's builder throws halfway. The second scene creates an object
 * and then fails, with either a content error or a fault in code; the runtime must discard what
 * was built, show the failure screen and keep the reason in BuildFailure until another scene
 * loads.
 */
namespace BeatRider.Engine.Tests;

public sealed class SceneBuildFailureTests
{
    sealed class Noisy : Component
    {
        /// <summary>
        /// Static because the test has no hold on the component of a scene that is thrown away; the
        /// test therefore sets both to zero for each case.
        /// </summary>
        public static int Created, Frames;
        protected override void OnCreated() => Created++;
        protected override void OnFrame()
        {
            Frames++;
            throw new InvalidOperationException("a half-built scene's component runs");
        }
    }

    [Theory]
    [InlineData(true, "level.json: tempo: 0 is outside 30 to 300", true)]
    [InlineData(false, "InvalidOperationException: a fault in the builder", false)]
    public void A_scene_whose_build_throws_never_runs_and_the_failure_screen_shows_why(bool contentFault, string shown, bool isContent)
    {
        Noisy.Created = Noisy.Frames = 0;
        SceneBuildFailure? screenGot = null;
        var scenes = new SceneList()
            .Add("Menu", rt => rt.Create("Menu"))
            .Add("Broken", rt =>
            {
                rt.Create("HalfBuilt").AddComponent<Noisy>();
                // InvalidDataException counts as a content fault and is shown by its message
                // alone; the other exception is shown with its type name in front.
                if (contentFault) throw new InvalidDataException("level.json: tempo: 0 is outside 30 to 300");
                throw new InvalidOperationException("a fault in the builder");
            });
        scenes.FailureScreen = (rt, failure) => { screenGot = failure; rt.Create("ErrorScreen"); };
        var host = new HeadlessHost(new Runtime(scenes));
        host.Runtime.Log.WriteToConsole = false;

        host.Runtime.Scenes.LoadNow("Broken");
        host.Step(30);

        Assert.Equal((0, 0), (Noisy.Created, Noisy.Frames));
        // HalfBuilt is gone, and the object made by the failure screen is the only root.
        Assert.Equal(["ErrorScreen"], host.Runtime.RootObjects.Select(o => o.Name));
        var failure = host.Runtime.Scenes.BuildFailure;
        Assert.NotNull(failure);
        Assert.Same(failure, screenGot);
        Assert.Equal((1, "Broken", isContent), (failure.Index, failure.Scene, failure.IsContentFault));
        Assert.StartsWith(shown, failure.Message);
        Assert.Single(host.Runtime.Log.Lines);

        host.Runtime.Scenes.Load(0);
        host.Step();
        // A scene that builds without failing clears the stored failure and replaces the error
        // screen.
        Assert.Null(host.Runtime.Scenes.BuildFailure);
        Assert.Equal(["Menu"], host.Runtime.RootObjects.Select(o => o.Name));
    }
}
