using System.Diagnostics;
using System.Threading.Channels;

namespace BeatRider.LeaderboardServer;

/// <summary>
/// Checks runs by playing their replays in the game itself, headless (its --replay flag, so the
/// judgement is the game's own), in a child process per check: a check's processor time can be
/// bounded and a run that breaks the game breaks no request. A few workers take checks from a
/// bounded queue; the request waits for its check without holding a thread.
/// </summary>
public sealed class ReplayChecker : IAsyncDisposable
{
    readonly LeaderboardOptions options;
    readonly Channel<Job> queue;
    readonly CancellationTokenSource stop = new();
    readonly Task[] workers;

    sealed record Job(string Replay, string Board, TaskCompletionSource<CheckOutcome> Done);

    public ReplayChecker(LeaderboardOptions options)
    {
        this.options = options;
        queue = Channel.CreateBounded<Job>(new BoundedChannelOptions(options.CheckQueueLimit) { FullMode = BoundedChannelFullMode.Wait });
        workers = options.ReplayChecker.Length == 0 ? [] : Enumerable.Range(0, options.CheckWorkers).Select(i => Task.Run(() => WorkAsync(i))).ToArray();
    }

    /// <summary>This server has a game to check runs with.</summary>
    public bool Enabled => workers.Length > 0;

    /// <summary>The check's outcome to come, or null when the queue is full.</summary>
    public Task<CheckOutcome>? TryQueue(string replay, string board)
    {
        var job = new Job(replay, board, new TaskCompletionSource<CheckOutcome>(TaskCreationOptions.RunContinuationsAsynchronously));
        return Enabled && queue.Writer.TryWrite(job) ? job.Done.Task : null;
    }

    // Servers side by side on one machine may share the check folder: each keeps to its own part, removed when it stops.
    readonly string ownPart = "server-" + Guid.NewGuid().ToString("N")[..12];

    string OwnFolder => Path.Combine(options.CheckFolder, ownPart);

    async Task WorkAsync(int worker)
    {
        // Each worker's game has a data folder of its own: its music cache, settings and log never meet another's.
        var folder = Path.Combine(OwnFolder, "worker-" + worker);
        try
        {
            await foreach (var job in queue.Reader.ReadAllAsync(stop.Token).ConfigureAwait(false))
            {
                try
                {
                    job.Done.TrySetResult(await CheckAsync(job, folder).ConfigureAwait(false));
                }
                catch (OperationCanceledException)
                {
                    job.Done.TrySetCanceled();
                    throw;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception or InvalidOperationException)
                {
                    job.Done.TrySetException(e);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    async Task<CheckOutcome> CheckAsync(Job job, string folder)
    {
        if (ClaimedRun.Read(job.Replay, out string notReplay) is not { } claim) return CheckOutcome.Refused(notReplay);
        if (job.Board != BoardKey.Default && claim.Fingerprint != job.Board)
            return CheckOutcome.Refused($"the replay was ridden on the level {claim.Fingerprint}, not on this board's");
        if (!ResultLine.IsCleared(claim.Result)) return CheckOutcome.Refused("the replay does not finish the level");

        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "run.replay.json");
        await File.WriteAllTextAsync(file, job.Replay, stop.Token).ConfigureAwait(false);
        var (exit, output, errors, overTime) = await PlayAsync(file, folder).ConfigureAwait(false);
        if (overTime) return CheckOutcome.Refused($"the replay took more than {options.CheckSeconds} s of processor time to play");
        if (exit != 0)
        {
            // The game says why it refused the replay, after the flag and the file's name.
            var said = errors.Split('\n').FirstOrDefault(l => l.Length > 0) ?? $"exit code {exit}";
            int reason = said.IndexOf(file + ": ", StringComparison.Ordinal);
            var why = "the replay does not play: " + (reason >= 0 ? said[(reason + file.Length + 2)..] : said).Trim();
            return said.Contains("which is no level of this game", StringComparison.Ordinal) ? CheckOutcome.Uncheckable(why) : CheckOutcome.Refused(why);
        }
        if (ResultLine.Find(output) is not { } line) return CheckOutcome.Refused("the replay did not play to an end");
        if (!ResultLine.IsCleared(line)) return CheckOutcome.Refused("the replay does not finish the level: " + line);
        if (line != claim.Result) return CheckOutcome.Refused($"the replay ends \"{line}\", not \"{claim.Result}\" as it says");
        return ResultLine.TryRead(line, out int score, out string grade) ? new CheckOutcome(score, grade, null) : CheckOutcome.Refused("the replay's line has no score");
    }

    async Task<(int Exit, string Output, string Errors, bool OverTime)> PlayAsync(string replayFile, string folder)
    {
        var game = options.ReplayChecker;
        bool viaDotnet = game.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var info = new ProcessStartInfo(viaDotnet ? "dotnet" : game)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        if (viaDotnet) info.ArgumentList.Add(game);
        foreach (var a in new[] { "--headless", "--replay", replayFile }) info.ArgumentList.Add(a);
        // The replay is outside input: the game that plays it gets none of the server's settings, codes or connection strings.
        foreach (var name in info.Environment.Keys.Where(k => k.StartsWith("Leaderboard", StringComparison.OrdinalIgnoreCase) || k.StartsWith("BEATRIDER_", StringComparison.Ordinal)).ToList())
            info.Environment.Remove(name);
        info.Environment["BEATRIDER_DATA_DIR"] = folder;
        info.Environment["BEATRIDER_LEADERBOARD_EMBEDDED"] = "false";
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"could not start the checker {game}");
        var output = process.StandardOutput.ReadToEndAsync(stop.Token);
        var errors = process.StandardError.ReadToEndAsync(stop.Token);
        var cpuLimit = TimeSpan.FromSeconds(options.CheckSeconds);
        // A starved machine may give the check little processor time; the wall clock bounds that too.
        var wallLimit = Stopwatch.StartNew();
        bool overTime = false;
        while (!process.HasExited)
        {
            using var tick = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
            tick.CancelAfter(TimeSpan.FromMilliseconds(100));
            try { await process.WaitForExitAsync(tick.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) when (!stop.IsCancellationRequested) { }
            if (process.HasExited) break;
            if (process.TotalProcessorTime > cpuLimit || wallLimit.Elapsed > 4 * cpuLimit || stop.IsCancellationRequested)
            {
                overTime = true;
                process.Kill(entireProcessTree: true);
                await process.WaitForExitAsync(CancellationToken.None).ConfigureAwait(false);
            }
        }
        return (process.ExitCode, await output.ConfigureAwait(false), await errors.ConfigureAwait(false), overTime);
    }

    bool disposed;

    public async ValueTask DisposeAsync()
    {
        if (disposed) return;
        disposed = true;
        queue.Writer.TryComplete();
        await stop.CancelAsync().ConfigureAwait(false);
        try { await Task.WhenAll(workers).ConfigureAwait(false); } catch (OperationCanceledException) { }
        while (queue.Reader.TryRead(out var job)) job.Done.TrySetCanceled();
        stop.Dispose();
        if (workers.Length > 0)
            try { Directory.Delete(OwnFolder, recursive: true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
