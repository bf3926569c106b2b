using BenchmarkDotNet.Attributes;
using BeatRider.Engine;
using BeatRider.Game;

namespace BeatRider.Bench;

/// <summary>
/// One frame of a level in full play (autoplay striking, notes, effects, animations, physics,
/// UI), without drawing: the game's share of a frame, and what it allocates. Level one beside a
/// generated level with ten times its notes: a frame should cost what is near the camera, not
/// what the whole level holds. Steady play: the runtime first rides the timed stretch once (so
/// its pools and lists have grown to what the level needs, as in any ride after the first
/// minute); each iteration then loads the level afresh in that runtime and rides into its first
/// chorus outside the timed method, and times 20 s of play there, one frame per call.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(FramesPerIteration, 1)]
public class LevelFrameBench
{
    const int FramesPerIteration = 1200;
    HeadlessHost host = null!;
    LevelFile level = null!;

    [Params("Level1", BenchLevels.LongLevelName)]
    public string Level = "";

    [GlobalSetup]
    public void Setup()
    {
        level = BenchLevels.Load(Level);
        var scenes = new SceneList().Add(level.Name, rt => LevelScene.Build(rt, level, new GameOptions { Autoplay = AutoplayMode.Full }));
        var runtime = new Runtime(scenes);
        runtime.Log.WriteToConsole = false;
        GameScenes.PrepareContent(runtime, BenchLevels.ContentRoot);
        SceneChangeParam.SkipTutorial = true;
        host = new HeadlessHost(runtime);
        RideIntoChorus();
        host.Step(FramesPerIteration);
    }

    [IterationSetup]
    public void RideIntoChorus()
    {
        host.Runtime.Scenes.LoadNow(level.Name);
        host.StepUntil(() => GameManager.instance.startPlaying, 30);
        // Into the first chorus: every kind of note is on the road.
        host.StepSeconds(30);
    }

    [Benchmark]
    public void Frame() => host.Step();
}
