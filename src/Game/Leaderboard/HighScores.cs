using System.Collections;
using System.Globalization;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The online leaderboard's client: add an entry, fetch the board, fetch one name. An added
/// entry joins the submission queue, which sends it until the board confirms it; the view's
/// board is read as its top rows and the rows around the player, so no answer grows with the
/// board. Each request is a routine that resumes when the answer is in; the answers go to the
/// leaderboard view and the nickname entry. The address and codes come from the settings.
/// </summary>
public sealed class HighScores : Component
{
    public static HighScores instance = null!;

    /// <summary>The entries of the last list that was read, best first; null until one arrives.</summary>
    public HighScore[] highScoreList = null!;
    public DisplayHighScores? highScoreDisplay;
    int requestsInFlight;

    /// <summary>Rows of the board's top the view shows, and rows on each side of the player's own.</summary>
    public const int TopRows = 10, RowsAroundPlayer = 2;

    LeaderboardAddresses Addresses => new(Runtime.Settings.Game());

    /// <summary>Some request has not been answered and handled yet, or a run added here is still on its way.</summary>
    public bool IsBusy => requestsInFlight > 0 || GetComponent<SubmissionSender>() is { IsBusy: true };

    protected override void OnCreated()
    {
        instance = this;
        highScoreDisplay = FindFirst<DisplayHighScores>();
    }

    protected override void OnRemoved()
    {
        if (instance == this) instance = null!;
    }

    /// <summary>
    /// Queues the level's run for its board under <paramref name="username"/>, with the run's
    /// replay for a server that checks runs, and starts sending it.
    /// </summary>
    public void AddNewHighScore(string username, int score, string grade)
    {
        var gm = GameManager.instance;
        var desk = ReplayDesk.For(Runtime);
        var run = new PendingRun(Guid.NewGuid().ToString("N"), gm.BoardKey, gm.LevelName, username, score, grade ?? "",
            desk.LastRun is { } replay && replay.Result is not null && replay.Scene == Runtime.Scenes.ActiveName ? replay.ToText() : null, 0, DateTimeOffset.UtcNow);
        SubmissionQueue.For(Runtime).Add(run);
        GetComponent<SubmissionSender>()?.SendDue();
    }

    public void DownloadHighScores() => instance.StartRoutine(instance.DownloadHighScoresFromDatabase());

    public void CheckUserDuplicate(string username) => StartRoutine(GetUserScore(username));

    IEnumerator DownloadHighScoresFromDatabase()
    {
        requestsInFlight++;
        try
        {
            yield return LeaderboardConnection.For(Runtime).WhenReady();
            var board = GameManager.instance is { IsRemoved: false } gm ? gm.BoardKey : "";
            var display = highScoreDisplay ??= FindFirst<DisplayHighScores>();
            var top = Runtime.Web.GetText(Addresses.Top(board, TopRows));
            yield return top;
            if (!Readable(top, display)) yield break;
            var text = top.Text;
            if (display?.PlayerName is { Length: > 0 } name)
            {
                var around = Runtime.Web.GetText(Addresses.Around(board, name, RowsAroundPlayer));
                yield return around;
                if (!Readable(around, display)) yield break;
                text += around.Text;
            }
            Log.Info(LogText.Escape(text));
            try
            {
                FormatHighScores(text);
            }
            catch (FormatException)
            {
                display?.ShowOffline();
                throw;
            }
            highScoreList = MergeRanked(highScoreList);
            display?.OnHighScoreDownloaded(highScoreList);
        }
        finally
        {
            requestsInFlight--;
        }
    }

    /// <summary>An answer the view can use; anything else (no answer, an error page, one too large to read) shows the board as offline.</summary>
    bool Readable(WebRequest answer, DisplayHighScores? display)
    {
        if (answer.Result == WebResult.Success) return true;
        Log.Info("pipe: Error: " + (answer.Result == WebResult.ProtocolError ? $"HTTP {answer.StatusCode}" : answer.Error));
        display?.ShowOffline();
        return false;
    }

    /// <summary>The top rows, then the player's neighbourhood without the rows the top already shows, in rank order.</summary>
    static HighScore[] MergeRanked(HighScore[] rows)
    {
        var seen = new HashSet<int>();
        var merged = new List<HighScore>(rows.Length);
        foreach (var row in rows)
            if (row.rank <= 0 || seen.Add(row.rank)) merged.Add(row);
        merged.Sort((a, b) => a.rank.CompareTo(b.rank));
        return merged.ToArray();
    }

    IEnumerator GetUserScore(string username)
    {
        requestsInFlight++;
        try
        {
            yield return LeaderboardConnection.For(Runtime).WhenReady();
            var request = Runtime.Web.GetText(Addresses.Taken(username));
            yield return request;
            if (request.Result == WebResult.Success)
            {
                LeaderboardManager.instance.OnCheckDuplicateName(request.Text);
                yield break;
            }
            // An error page is no proof that the name is taken: without a proper answer the server counts as unavailable.
            Log.Info("Error: " + (request.Result == WebResult.ProtocolError ? $"HTTP {request.StatusCode}" : request.Error));
            LeaderboardManager.instance.DisplayServerOffline();
        }
        finally
        {
            requestsInFlight--;
        }
    }

    /// <summary>
    /// Reads a list answer: one entry per line (line feeds only), "|"-separated, name first, score
    /// second, grade fourth. A line that does not fit raises <see cref="FormatException"/> and the
    /// list stays as it was.
    /// </summary>
    public void FormatHighScores(string textStream)
    {
        Log.Info(LogText.Escape(textStream));
        highScoreList = Parse(textStream);
    }

    internal static HighScore[] Parse(string textStream)
    {
        var lines = textStream.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var list = new HighScore[lines.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            var pieces = lines[i].Split('|');
            if (pieces.Length < 4)
                throw new FormatException($"leaderboard line {i + 1} has {pieces.Length} fields instead of at least 4: {LogText.Escape(lines[i])}");
            if (!int.TryParse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int score))
                throw new FormatException($"leaderboard line {i + 1} has no whole-number score: {LogText.Escape(pieces[1])}");
            list[i] = new HighScore(pieces[0], score, pieces[3]);
            // A ranged answer's sixth field is the entry's place on the board.
            if (pieces.Length > 5 && int.TryParse(pieces[5], NumberStyles.None, CultureInfo.InvariantCulture, out int rank)) list[i].rank = rank;
        }
        return list;
    }
}
