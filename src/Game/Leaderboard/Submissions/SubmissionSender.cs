using System.Collections;
using System.Globalization;
using System.Text.Json;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Sends the queued runs to the leaderboard one at a time, each until the board confirms it. A
/// scene holding one tries when it starts (the game's first scene, the menu opening, a level)
/// and again after each run; a run that fails waits longer each time (5 s, doubling, at most
/// 10 minutes, or longer if the server's Retry-After asks), and the player is told that it waits.
/// A run the board refuses for good (a bad name, a forged replay) leaves the queue, said why.
/// </summary>
public sealed class SubmissionSender : Component
{
    public const string NotSentYet = "score not sent yet: will retry";
    static readonly TimeSpan FirstWait = TimeSpan.FromSeconds(5), LongestWait = TimeSpan.FromMinutes(10);
    static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    /// <summary>Where the player reads what became of the runs; optional.</summary>
    public UIText? notice;

    /// <summary>Runs with the board's key when a run has arrived (the view fetches the board again).</summary>
    public SceneEvent onArrived = new();

    bool sending, requestInFlight;

    /// <summary>A run is on its way, or one queued has not been tried yet: a headless run waits for it.</summary>
    public bool IsBusy => requestInFlight || SubmissionQueue.For(Runtime).Runs.Any(r => r.Tries == 0);

    /// <summary>The last thing said of the runs, for the notice line and for tests.</summary>
    public string LastNotice { get; private set; } = "";

    // A scene's start is a moment to try again whatever the backoff said: the game was restarted, or the player moved on.
    protected override void OnFirstFrame()
    {
        SubmissionQueue.For(Runtime).AllDueNow();
        SendDue();
    }

    /// <summary>Starts sending the queued runs as they fall due, unless that is under way.</summary>
    public void SendDue()
    {
        if (!sending && SubmissionQueue.For(Runtime).Runs.Count > 0) StartRoutine(Send());
    }

    sealed record RunBody(string Id, string Name, int Score, string Grade, string? Replay);

    IEnumerator Send()
    {
        sending = true;
        try
        {
            var queue = SubmissionQueue.For(Runtime);
            while (queue.Next() is { } run)
            {
                if (run.NextTry > DateTimeOffset.UtcNow)
                {
                    yield return null; // a time comparison a frame until it falls due
                    continue;
                }
                requestInFlight = true;
                yield return LeaderboardConnection.For(Runtime).WhenReady();
                var body = JsonSerializer.Serialize(new RunBody(run.Id, run.Name, run.Score, run.Grade, run.Replay), Json);
                var request = Runtime.Web.PostJson(new LeaderboardAddresses(Runtime.Settings.Game()).Runs(run.Board), body);
                yield return request;
                requestInFlight = false;
                Settle(queue, run, request);
            }
        }
        finally
        {
            sending = false;
            requestInFlight = false;
        }
    }

    void Settle(SubmissionQueue queue, PendingRun run, WebRequest answer)
    {
        string what = $"the score {run.Score.ToString(CultureInfo.InvariantCulture)} of {run.LevelName}";
        if (answer.Result == WebResult.Success)
        {
            queue.Remove(run.Id);
            Log.Info($"leaderboard: {what} is on the board" + (run.Tries > 0 ? $" (sent on try {run.Tries + 1})" : ""));
            Say(run.Tries > 0 ? $"Queued score {run.Score.ToString(CultureInfo.InvariantCulture)} ({run.LevelName}) is on the leaderboard" : "");
            onArrived.Invoke(run.Board);
            return;
        }
        if (answer.Result == WebResult.ProtocolError && answer.StatusCode is 400 or 413 or 422)
        {
            // Sent again it would be refused again: it leaves the queue, with the board's reason.
            queue.Remove(run.Id);
            var reason = LogText.Escape(answer.Text.Trim());
            Log.Error($"leaderboard: the board refused {what} (HTTP {answer.StatusCode}): {reason}");
            Say("The leaderboard refused the score: " + reason);
            return;
        }
        var wait = TimeSpan.FromTicks(Math.Min(LongestWait.Ticks, FirstWait.Ticks << Math.Min(run.Tries, 16)));
        if (answer.RetryAfter is { } asked && asked > wait) wait = asked;
        queue.Postpone(run.Id, DateTimeOffset.UtcNow + wait);
        string why = answer.Result == WebResult.ProtocolError ? $"HTTP {answer.StatusCode.ToString(CultureInfo.InvariantCulture)}" : answer.Error;
        Log.Info($"leaderboard: {what}: {NotSentYet} in {wait.TotalSeconds.ToString("0", CultureInfo.InvariantCulture)} s ({why})");
        Say(NotSentYet);
    }

    void Say(string text)
    {
        LastNotice = text;
        if (notice is not null) notice.Text = text;
    }
}
