using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Attributes;
using BeatRider.Engine;
using BeatRider.Game;

namespace BeatRider.Bench;

/// <summary>
/// One frame of a level in full play (autoplay striking, notes, effects, animations, physics,
/// UI, the music mixed into the silent output), without drawing: the game's share of a frame, and
/// what it allocates. Level one beside two generated from it: ten times its notes on a road ten
/// times longer (a frame should cost what is near the camera, not what the whole level holds),
/// and ten times its notes on the same road (ten times what is near: the cost should grow far
/// less than the notes do). Each iteration builds the level
/// afresh and rides it for 72 s outside the timed method, into its last and busiest chorus (by
/// then the pools and lists have grown to what the level needs), then times 20 s of play there,
/// one frame per call. The boss level (seen from above, with its horde and explosions) is the
/// heaviest of the game's own levels. Warm: the usual job, many iterations in one process;
/// cold: the first iteration of a fresh process, as the first level of a session meets it.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(FramesPerIteration, 1)]
[SimpleJob(id: "Warm")]
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1, id: "Cold")]
public class LevelFrameBench
{
    const int FramesPerIteration = 1200;
    const double SecondsBeforeTiming = 72;
    // The boss level is shorter: its timed stretch (the second chorus into the finale, with an explosion) must end before its results show.
    const double BossSecondsBeforeTiming = 62;
    HeadlessHost host = null!;

    [IterationSetup(Target = nameof(LevelOne))]
    public void RideLevelOne() => RideIntoLastChorus("Level1");

    [IterationSetup(Target = nameof(TenTimesLonger))]
    public void RideLongLevel() => RideIntoLastChorus(BenchLevels.LongLevelName);

    [IterationSetup(Target = nameof(TenTimesDenser))]
    public void RideDenseLevel() => RideIntoLastChorus(BenchLevels.DenseLevelName);

    [IterationSetup(Target = nameof(BossLevel))]
    public void RideBossLevel() => RideIntoLastChorus("Level3", BossSecondsBeforeTiming);

    [Benchmark(Baseline = true)]
    public void LevelOne() => host.Step();

    [Benchmark]
    public void BossLevel() => host.Step();

    [Benchmark]
    public void TenTimesLonger() => host.Step();

    [Benchmark]
    public void TenTimesDenser() => host.Step();

    void RideIntoLastChorus(string name, double secondsBeforeTiming = SecondsBeforeTiming)
    {
        var level = BenchLevels.Load(name);
        var scenes = new SceneList().Add(level.Name, rt => LevelScene.Build(rt, level, new GameOptions { Autoplay = AutoplayMode.Full }));
        var runtime = new Runtime(scenes);
        runtime.Log.WriteToConsole = false;
        GameScenes.PrepareContent(runtime, BenchLevels.ContentRoot);
        SceneChangeParam.For(runtime).SkipTutorial = true;
        host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow(level.Name);
        host.StepUntil(() => GameManager.instance.startPlaying, 30);
        // The dense level is more than a rider can strike; its misses must not end it.
        if (name == BenchLevels.DenseLevelName) CarController.instance.health = float.MaxValue / 2;
        host.StepSeconds(secondsBeforeTiming);
        if (RunReport.HasEnded(runtime)) throw new InvalidOperationException($"{name} ended before its timed stretch: {RunReport.Summary(runtime)}");
    }
}
