/*
 * Drives the runtime's file queue from a headless host. In the first test Saver's routine queues a
 * write that blocks on a gate and then yields the job, while the test steps frames, opens the
 * gate, flushes and steps again to see the routine continue. The second test queues fifty jobs
 * directly and lets one of them throw.
 */
using System.Collections;

namespace BeatRider.Engine.Tests.Services;

/// <summary>Files written off the frame thread: in order, none lost on flush, a failure logged without stopping the rest.</summary>
public sealed class BackgroundFilesTests
{
    sealed class Saver : Component
    {
        public string Path = "";
        public bool Resumed;
        public int? FrameThread, WriterThread;

        protected override void OnFirstFrame() => StartRoutine(Save());

        IEnumerator Save()
        {
            FrameThread = Environment.CurrentManagedThreadId;
            var gate = new ManualResetEventSlim();
            var job = Runtime.Files.Queue("test: saving", () =>
            {
                gate.Wait(); // holds the write until the test has seen the frames go on without it
                WriterThread = Environment.CurrentManagedThreadId;
                File.WriteAllText(Path, "saved");
            });
            // Published before the yield, so the test finds it once it has stepped the host. The
            // job waits on the local variable and may therefore start before this field is set.
            Gate = gate;
            yield return job;
            Resumed = true;
        }

        public ManualResetEventSlim? Gate;
    }

    [Fact]
    public void Frames_go_on_while_a_write_waits_and_the_routine_resumes_once_it_is_done()
    {
        var folder = Directory.CreateTempSubdirectory("beatrider-files-").FullName;
        var host = new HeadlessHost();
        var saver = new Saver { Path = System.IO.Path.Combine(folder, "a.txt") };
        host.Load(rt => rt.Create("Saver").AddComponent(saver));
        host.Step(3);
        Assert.False(saver.Resumed);
        Assert.False(File.Exists(saver.Path));

        // The gate must open before Flush, which waits for the queued write; the other way round
        // the test would hang.
        saver.Gate!.Set();
        host.Runtime.Files.Flush();
        Assert.Equal("saved", File.ReadAllText(saver.Path));
        Assert.NotEqual(saver.FrameThread, saver.WriterThread);
        // Flush completes the write but does not run the routine; only a step resumes it.
        host.Step();
        Assert.True(saver.Resumed);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Writes_run_in_order_a_failure_is_logged_and_the_later_ones_still_run()
    {
        var host = new HeadlessHost();
        host.Runtime.Log.WriteToConsole = false;
        var files = host.Runtime.Files;
        var order = new List<int>();
        for (int i = 0; i < 50; i++)
        {
            // The lambda needs a copy of its own: a for loop has one shared i, which may have
            // moved on by the time the job runs.
            int n = i;
            files.Queue("test: write " + n, () =>
            {
                if (n == 20) throw new IOException("disk full");
                lock (order) order.Add(n);
            });
        }
        files.Flush();
        // 49 numbers in queue order, 0 to 19 and 21 to 49: the failed job leaves a gap and stops
        // nothing behind it.
        Assert.Equal(Enumerable.Range(0, 50).Where(n => n != 20), order);
        Assert.True(host.Runtime.Log.Contains("test: write 20 failed", LogLevel.Error));
        Assert.True(host.Runtime.Log.Contains("disk full"));
    }
}
