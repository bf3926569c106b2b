using System.Numerics;
using BenchmarkDotNet.Attributes;
using BeatRider.Engine;

namespace BeatRider.Bench;

/// <summary>
/// One physics step over 2,000 moving trigger volumes (a busy level's notes, effects and zombies)
/// that bounce inside a fixed box, so the density, and with it the number of overlaps, stays the
/// same however many steps are run: sort and sweep against testing every pair. The overlap count
/// at the start and at the end of each run is printed, so a run that timed an emptier scene shows.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    const int Volumes = 2000;
    static readonly Vector2 Box = new(400, 8);
    HeadlessHost host = null!;
    SceneObject[] objects = null!;
    Vector2[] velocities = null!;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(1);
        host = new HeadlessHost();
        host.Runtime.Log.WriteToConsole = false;
        objects = new SceneObject[Volumes];
        velocities = new Vector2[Volumes];
        host.Load(rt =>
        {
            for (int i = 0; i < Volumes; i++)
            {
                var o = rt.Create($"V{i}");
                o.Position = new Vector3(random.NextSingle() * Box.X, random.NextSingle() * Box.Y, 0);
                o.AddComponent<BoxCollider>().IsTrigger = true;
                objects[i] = o;
                velocities[i] = new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 0.05f;
            }
        });
        host.Step();
        Console.WriteLine($"// overlaps at the start: {host.Runtime.Physics.OverlapCount} of {Volumes} volumes");
    }

    [GlobalCleanup]
    public void Cleanup() => Console.WriteLine($"// overlaps at the end: {host.Runtime.Physics.OverlapCount} of {Volumes} volumes");

    [Benchmark(Baseline = true)]
    public int SortAndSweep() => Step(allPairs: false);

    [Benchmark]
    public int AllPairs() => Step(allPairs: true);

    int Step(bool allPairs)
    {
        for (int i = 0; i < objects.Length; i++) Move(objects[i].Transform, ref velocities[i]);
        var physics = host.Runtime.Physics;
        physics.AllPairs = allPairs;
        physics.Step(0.01f);
        return physics.OverlapCount;
    }

    /// <summary>Moves a volume on, turning it back at the walls of the box.</summary>
    static void Move(Transform t, ref Vector2 velocity)
    {
        var p = t.LocalPosition + new Vector3(velocity, 0);
        if (p.X < 0 || p.X > Box.X) velocity.X = -velocity.X;
        if (p.Y < 0 || p.Y > Box.Y) velocity.Y = -velocity.Y;
        t.LocalPosition = new Vector3(Math.Clamp(p.X, 0, Box.X), Math.Clamp(p.Y, 0, Box.Y), 0);
    }
}
