using System.Numerics;
using BenchmarkDotNet.Attributes;
using BeatRider.Engine;

namespace BeatRider.Bench;

/// <summary>
/// A frame that removes one object, the one at the start of a long row of sleepers under one
/// parent (the note the rider just passed on a road of notes), while as many other removals wait
/// for their later moment (the bursts and notes judged just before). Rows of 200 and 2,000: what a
/// removal costs should not grow with what the level holds. Each call removes the next of the
/// row, from its start; the rest of the row sleeps far from the focus, as a road's notes do.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(Removed)]
public class RemovalBench
{
    const int Removed = 100;
    HeadlessHost host = null!;
    SceneObject[] row = null!;
    int next;

    [Params(200, 2000)]
    public int Rows;

    [IterationSetup]
    public void Build()
    {
        host = new HeadlessHost();
        host.Runtime.Log.WriteToConsole = false;
        row = new SceneObject[Rows];
        host.Load(rt =>
        {
            var focus = rt.Create("Focus");
            rt.Activity.Focus = focus;
            rt.Activity.Reach = new Vector2(10, 10);
            var road = rt.Create("Road");
            for (int i = 0; i < Rows; i++)
            {
                var o = rt.Create($"Note{i}");
                o.SetParent(road, keepWorldPosition: false);
                o.Transform.LocalPosition = new Vector3(i, 0, 0);
                o.AddComponent<SleepWhenFar>();
                row[i] = o;
            }
        });
        host.Step();
        // The later half waits to be removed long after the timed frames.
        for (int i = Rows / 2; i < Rows; i++) host.Runtime.Remove(row[i], 1000);
        host.Step();
        next = 0;
    }

    [Benchmark]
    public void RemoveTheFirstOfTheRow()
    {
        host.Runtime.Remove(row[next++]);
        host.Step();
    }
}
