namespace BeatRider.Engine;

/// <summary>
/// Slows a clip on a worker thread, so the frame loop never waits for it: a routine can wait on
/// the job, and a screen can show <see cref="Progress"/> and offer <see cref="Cancel"/>.
/// </summary>
public sealed class SlowingJob : IPendingOperation, IDisposable
{
    readonly CancellationTokenSource cancel = new();
    readonly Task<AudioClip> work;
    double progress;
    bool disposed;

    SlowingJob(AudioClip clip, double rate, RateMode mode)
    {
        work = Task.Run(() => PlaybackRate.Slow(clip, rate, mode, p => Volatile.Write(ref progress, p), cancel.Token), cancel.Token);
    }

    /// <summary>Starts slowing the clip.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The rate is outside the playback rates; said at once rather than by the job.</exception>
    public static SlowingJob Start(AudioClip clip, double rate, RateMode mode)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!PlaybackRate.IsValid(rate)) throw new ArgumentOutOfRangeException(nameof(rate), rate, $"a playback rate from {PlaybackRate.Slowest} to 1");
        return new SlowingJob(clip, rate, mode);
    }

    /// <summary>The fraction done, 0..1.</summary>
    public double Progress => Volatile.Read(ref progress);

    public bool IsDone => work.IsCompleted;

    public bool IsCancelled => work.IsCanceled;

    /// <summary>The slowed clip once done; null while working, after a cancel or a failure.</summary>
    public AudioClip? Result => work.IsCompletedSuccessfully ? work.Result : null;

    /// <summary>Why it failed, once done; null when it did not.</summary>
    public Exception? Error => work.IsFaulted ? work.Exception!.GetBaseException() : null;

    /// <summary>Stops the work soon; the job then ends cancelled, with no result.</summary>
    public void Cancel()
    {
        if (!disposed) cancel.Cancel();
    }

    /// <summary>Cancels the work if it still runs; the job keeps what it had.</summary>
    public void Dispose()
    {
        if (disposed) return;
        Cancel();
        disposed = true;
        cancel.Dispose();
    }

    /// <summary>Waits for the end, off the frame loop (tests, tools).</summary>
    public AudioClip? Wait()
    {
        try { work.Wait(); }
        catch (AggregateException) { }
        return Result;
    }
}
