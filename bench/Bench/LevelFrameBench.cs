using BenchmarkDotNet.Attributes;
using BeatRider.Engine;
using BeatRider.Game;

namespace BeatRider.Bench;

/// <summary>
/// One frame of a level in full play (autoplay striking, notes, effects, animations, physics,
/// UI), without drawing: the game's share of a frame, and what it allocates. Level one beside a
/// generated level with ten times its notes: a frame should cost what is near the camera, not
/// what the whole level holds. Each iteration starts from a freshly built level ridden into its
/// first chorus, outside the timed method; an iteration then times 20 s of play there.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(FramesPerIteration, 1)]
public class LevelFrameBench
{
    const int FramesPerIteration = 1200;
    HeadlessHost host = null!;

    [Params("Level1", BenchLevels.LongLevelName)]
    public string Level = "";

    [IterationSetup]
    public void StartRiding()
    {
        var level = BenchLevels.Load(Level);
        var scenes = new SceneList().Add(level.Name, rt => LevelScene.Build(rt, level, new GameOptions { Autoplay = AutoplayMode.Full }));
        var runtime = new Runtime(scenes);
        runtime.Log.WriteToConsole = false;
        GameScenes.PrepareContent(runtime, BenchLevels.ContentRoot);
        SceneChangeParam.SkipTutorial = true;
        host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow(level.Name);
        // Into the first chorus: every kind of note is on the road.
        host.StepUntil(() => GameManager.instance.startPlaying, 30);
        host.StepSeconds(28);
        // Warm the pools and caches a long ride would have warmed.
        host.StepSeconds(2);
    }

    [Benchmark]
    public void Frame() => host.Step();
}
