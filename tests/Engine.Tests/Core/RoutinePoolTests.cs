/*
 * Checks pooled routines, whose bodies are objects used again and not fresh iterators. Press
 * starts a body from the component's pool; its first step runs at once and its second in the next
 * frame, where it raises Released, so the count tells how many runs reached their end.
 */
namespace BeatRider.Engine.Tests;

public class RoutinePoolTests
{
    sealed class Presser : Component
    {
        public int Released;
        readonly RoutinePool<Presser, ReleaseNextFrame> releases = new();

        public void Press() => releases.Start(this);

        public sealed class ReleaseNextFrame : RoutineBody<Presser>
        {
            protected override bool Step(int index, out object? wait)
            {
                // A null wait means one frame. Index 0 returns true to go on; index 1 counts the
                // release and returns false, which ends the run.
                wait = null;
                if (index == 0) return true;
                Owner.Released++;
                return false;
            }
        }
    }

    static (HeadlessHost Host, Presser Presser) Scene()
    {
        var host = new HeadlessHost();
        Presser p = null!;
        host.Load(rt => p = rt.Create("Rider").AddComponent<Presser>());
        host.Step();
        return (host, p);
    }

    [Fact]
    public void Runs_begun_while_another_is_going_each_run_their_whole_course()
    {
        var (host, p) = Scene();
        p.Press();
        // Begun while the first run still waits, so it needs a body of its own; a shared one would
        // lose a release.
        p.Press();
        Assert.Equal(0, p.Released);
        host.Step();
        Assert.Equal(2, p.Released);
        host.Step();
        Assert.Equal(2, p.Released);
    }

    [Fact]
    public void A_finished_run_is_begun_again_without_allocating_and_stops_by_its_name()
    {
        var (host, p) = Scene();
        // Two runs before counting: the first reuse can still meet one-off set-up, seen to allocate now and then.
        for (int i = 0; i < 2; i++)
        {
            p.Press();
            host.Step(2);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        p.Press();
        host.Step(2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(3, p.Released);

        p.Press();
        // Stops the run between its two steps, so its release does not come and the count stays 3.
        p.StopRoutine(nameof(Presser.ReleaseNextFrame));
        host.Step(2);
        Assert.Equal(3, p.Released);
    }
}
