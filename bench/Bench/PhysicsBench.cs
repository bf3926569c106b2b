using System.Numerics;
using BenchmarkDotNet.Attributes;
using BeatRider.Engine;

namespace BeatRider.Bench;

/// <summary>
/// One physics step over 2,000 moving trigger volumes (a busy level's notes, effects and
/// zombies), sort and sweep against testing every pair.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    const int Volumes = 2000;
    HeadlessHost host = null!;
    SceneObject[] objects = null!;
    Vector3[] velocities = null!;

    [Params(false, true)]
    public bool AllPairs;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(1);
        host = new HeadlessHost();
        host.Runtime.Log.WriteToConsole = false;
        objects = new SceneObject[Volumes];
        velocities = new Vector3[Volumes];
        host.Load(rt =>
        {
            for (int i = 0; i < Volumes; i++)
            {
                var o = rt.Create($"V{i}");
                o.Position = new Vector3(random.NextSingle() * 400, random.NextSingle() * 8, 0);
                o.AddComponent<BoxCollider>().IsTrigger = true;
                objects[i] = o;
                velocities[i] = new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, 0) * 0.05f;
            }
        });
        host.Runtime.Physics.AllPairs = AllPairs;
        host.Step();
    }

    [Benchmark]
    public void Step()
    {
        for (int i = 0; i < objects.Length; i++) objects[i].Transform.LocalPosition += velocities[i];
        host.Runtime.Physics.Step(0.01f);
    }
}
