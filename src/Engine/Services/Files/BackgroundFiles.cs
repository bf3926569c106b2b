namespace BeatRider.Engine;

/// <summary>
/// Writes files off the frame thread, one at a time in the order asked, so no frame waits for the
/// disk (a replay or the best scores flushed to it as the results appear). The work logs its own
/// outcome. <see cref="Flush"/> waits for everything asked so far; the host calls it on the way
/// out, so a write asked for just before quitting is never lost.
/// </summary>
public sealed class BackgroundFiles
{
    readonly Log log;
    readonly Queue<FileJob> queue = new();
    readonly object gate = new();
    Thread? worker;
    int unfinished;

    internal BackgroundFiles(Log log) => this.log = log;

    /// <summary>Queues a write; a routine may yield the returned job to go on once it is done.</summary>
    public FileJob Queue(string what, Action write)
    {
        var job = new FileJob(what, write);
        lock (gate)
        {
            unfinished++;
            queue.Enqueue(job);
            worker ??= StartWorker();
            Monitor.PulseAll(gate);
        }
        return job;
    }

    /// <summary>Waits until every write queued so far is done.</summary>
    public void Flush()
    {
        lock (gate)
            while (unfinished > 0) Monitor.Wait(gate);
    }

    Thread StartWorker()
    {
        // A background thread does not hold the process open; Flush is what keeps the writes.
        var thread = new Thread(Work) { IsBackground = true, Name = "file writer" };
        thread.Start();
        return thread;
    }

    void Work()
    {
        while (true)
        {
            FileJob job;
            lock (gate)
            {
                while (queue.Count == 0) Monitor.Wait(gate);
                job = queue.Dequeue();
            }
            job.Run(log);
            lock (gate)
            {
                unfinished--;
                Monitor.PulseAll(gate);
            }
        }
    }
}

/// <summary>One queued write; done once it has run (or failed, which is logged).</summary>
public sealed class FileJob : IPendingOperation
{
    readonly string what;
    readonly Action write;
    volatile bool done;

    internal FileJob(string what, Action write) => (this.what, this.write) = (what, write);

    public bool IsDone => done;

    internal void Run(Log log)
    {
        try { write(); }
        catch (Exception e)
        {
            log.Exception($"{what} failed", e);
        }
        done = true; // volatile: what the write left behind is seen by whoever reads IsDone
    }
}
