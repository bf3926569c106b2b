using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Work on a song off the frame thread: the frame loop reads its latest progress and, once it
/// is done, its result or failure; nothing in a frame waits for it. Cancel stops it at its next check.
/// </summary>
public sealed class SongJob<T> : IProgress<AnalysisProgress>, IDisposable
{
    readonly CancellationTokenSource cancel = new();
    readonly Task<T> task;
    readonly Lock gate = new();
    AnalysisProgress latest;

    public SongJob(Func<IProgress<AnalysisProgress>, CancellationToken, T> work)
    {
        var token = cancel.Token;
        task = Task.Run(() => work(this, token), token);
    }

    public bool IsDone => task.IsCompleted;

    public bool IsCancelled => task.IsCanceled || (task.IsFaulted && task.Exception!.InnerException is OperationCanceledException);

    /// <summary>The result, once done without failure.</summary>
    public T? Result => task.IsCompletedSuccessfully ? task.Result : default;

    /// <summary>Why it failed, once done; null when it succeeded or was cancelled.</summary>
    public Exception? Failure => task.IsFaulted && !IsCancelled ? task.Exception!.InnerException : null;

    public AnalysisProgress Progress
    {
        get { lock (gate) return latest; }
    }

    public void Cancel() => cancel.Cancel();

    /// <summary>Cancels the work if it still runs; its result is dropped.</summary>
    public void Dispose()
    {
        cancel.Cancel();
        if (task.IsCompleted) cancel.Dispose();
    }

    void IProgress<AnalysisProgress>.Report(AnalysisProgress value)
    {
        lock (gate) latest = value;
    }
}
