using System.Numerics;
using BenchmarkDotNet.Attributes;
using BeatRider.Engine;

namespace BeatRider.Bench;

/// <summary>
/// One physics step over 2,000 moving trigger volumes (a busy level's notes, effects and zombies)
/// that bounce inside a fixed box, so the density, and with it the number of overlaps, stays the
/// same however many steps are run: sort and sweep against testing every pair. Beside it a road's
/// worth of notes at rest on a layer that ignores itself, with eight riders' volumes moving along
/// through them: what a dense chart asks of a step. The overlap counts at the start and at the
/// end of each run are printed, so a run that timed an emptier scene shows.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    const int Volumes = 2000;
    static readonly Vector2 Box = new(400, 8);
    const int Riders = 8;
    const int CrowdLayer = 1;
    HeadlessHost host = null!;
    SceneObject[] objects = null!;
    Vector2[] velocities = null!;
    HeadlessHost crowdHost = null!;
    SceneObject[] riders = null!;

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

        crowdHost = new HeadlessHost();
        crowdHost.Runtime.Log.WriteToConsole = false;
        riders = new SceneObject[Riders];
        crowdHost.Load(rt =>
        {
            rt.Physics.IgnoreLayers(CrowdLayer, CrowdLayer);
            for (int i = 0; i < Volumes; i++)
            {
                var o = rt.Create($"N{i}");
                o.Position = new Vector3(random.NextSingle() * Box.X, random.Next(4) * 2, 0);
                var box = o.AddComponent<BoxCollider>();
                (box.IsTrigger, box.Layer, box.Size) = (true, CrowdLayer, new Vector2(0.9f, 0.4f));
            }
            for (int i = 0; i < Riders; i++)
            {
                riders[i] = rt.Create($"R{i}");
                riders[i].Position = new Vector3(i * Box.X / Riders, i % 4 * 2, 0);
                var box = riders[i].AddComponent<BoxCollider>();
                (box.IsTrigger, box.Size) = (true, new Vector2(2.5f, 0.8f));
            }
        });
        crowdHost.Step();
        Console.WriteLine($"// overlaps at the start: {host.Runtime.Physics.OverlapCount} of {Volumes} volumes; {crowdHost.Runtime.Physics.OverlapCount} in the crowd");
    }

    [GlobalCleanup]
    public void Cleanup() => Console.WriteLine($"// overlaps at the end: {host.Runtime.Physics.OverlapCount} of {Volumes} volumes; {crowdHost.Runtime.Physics.OverlapCount} in the crowd");

    [Benchmark(Baseline = true)]
    public int SortAndSweep() => Step(allPairs: false);

    [Benchmark]
    public int AllPairs() => Step(allPairs: true);

    [Benchmark]
    public int CrowdAtRest() => CrowdStep(allPairs: false);

    [Benchmark]
    public int CrowdAtRestAllPairs() => CrowdStep(allPairs: true);

    /// <summary>The riders move on along the road, back to its start at its end; the crowd stays where it is.</summary>
    int CrowdStep(bool allPairs)
    {
        foreach (var r in riders)
        {
            var p = r.Transform.LocalPosition;
            r.Transform.LocalPosition = p with { X = p.X + 0.04f > Box.X ? 0 : p.X + 0.04f };
        }
        var physics = crowdHost.Runtime.Physics;
        physics.AllPairs = allPairs;
        physics.Step(0.01f);
        return physics.OverlapCount;
    }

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
