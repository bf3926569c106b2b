namespace BeatRider.Engine.Tests;

/// <summary>Removals asked for with delays: each at the end of the frame it falls due, those of one frame newest first.</summary>
public class DelayedRemovalTests
{
    sealed class Recorder : Component
    {
        public List<string> Removed = null!;
        protected override void OnRemoved() => Removed.Add($"{Runtime.Time.FrameCount}:{Owner.Name}");
    }

    [Theory]
    // Asked in this order (name and delay in tenths of a second); removed as frame:name, frames of a tenth.
    [InlineData("A3 B1 C3 D0 E1", "1:D 2:E 2:B 4:C 4:A")]
    [InlineData("A5 B4 C3 D2 E1", "2:E 3:D 4:C 5:B 6:A")]
    [InlineData("A0 B0 C0", "1:C 1:B 1:A")]
    public void Each_goes_in_the_frame_it_falls_due_and_those_of_one_frame_newest_first(string asked, string removed)
    {
        var host = new HeadlessHost(frameSeconds: 0.1f);
        var log = new List<string>();
        var objects = new Dictionary<string, SceneObject>();
        var requests = asked.Split(' ');
        host.Load(rt =>
        {
            foreach (var r in requests)
                (objects[r[..1]] = rt.Create(r[..1])).AddComponent<Recorder>().Removed = log;
        });
        long start = host.Runtime.Time.FrameCount;
        foreach (var r in requests) host.Runtime.Remove(objects[r[..1]], int.Parse(r[1..]) / 10f + 0.01f);
        host.Step(6);
        Assert.Equal(removed, string.Join(' ', log.Select(e => Shifted(e, start))));
    }

    static string Shifted(string entry, long start)
    {
        var (frame, name) = (long.Parse(entry.Split(':')[0]), entry.Split(':')[1]);
        return $"{frame - start}:{name}";
    }

    [Fact]
    public void Requests_left_stale_by_an_earlier_removal_do_not_grow_the_list()
    {
        var host = new HeadlessHost();
        host.Runtime.Log.WriteToConsole = false;
        var template = new SceneObject("Spark") { ReuseCopies = true };
        host.Load(_ => { });
        void Frame()
        {
            // A late removal that an early one makes stale: it waits a long time for its moment.
            var copy = host.Runtime.Instantiate(template, default, 0);
            host.Runtime.Remove(copy, 100);
            host.Runtime.Remove(copy);
            host.Step();
        }
        for (int i = 0; i < 10; i++) Frame();
        Assert.Equal(0, SteadyAllocation.Least(() => { for (int i = 0; i < 200; i++) Frame(); }));
    }
}
