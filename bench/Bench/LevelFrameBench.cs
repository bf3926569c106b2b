using BenchmarkDotNet.Attributes;
using BeatRider.Engine;
using BeatRider.Game;

namespace BeatRider.Bench;

/// <summary>
/// One frame of level one in full play (autoplay striking, notes, effects, animations, physics,
/// UI), without drawing: the game's share of a frame, and what it allocates.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBench
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        var runtime = new Runtime(GameScenes.Create(new GameOptions { Autoplay = AutoplayMode.Full }));
        runtime.Log.WriteToConsole = false;
        GameScenes.PrepareContent(runtime, Path.Combine(AppContext.BaseDirectory, "content"));
        SceneChangeParam.SkipTutorial = true;
        host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow("Level1");
        // Into the first chorus: every kind of note is on the road.
        host.StepUntil(() => GameManager.instance.startPlaying, 30);
        host.StepSeconds(28);
    }

    [Benchmark]
    public void Frame()
    {
        host.Step();
        // Keep riding the busy part of the level rather than running off its end.
        if (host.Runtime.Time.Time > 60) Setup();
    }
}
