using System.Collections;
using System.Globalization;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The online leaderboard's client: add an entry, fetch the list, fetch one name. Each request
/// is a routine that resumes when the answer is in; the answers go to the leaderboard view and
/// the nickname entry. The address and codes come from the settings.
/// </summary>
public sealed class HighScores : Component
{
    public static HighScores instance = null!;

    /// <summary>The entries of the last list that was read, best first; null until one arrives.</summary>
    public HighScore[] highScoreList = null!;
    public DisplayHighScores? highScoreDisplay;
    int requestsInFlight;

    string webURL => Runtime.Settings.Game().LeaderboardAddress;
    string privateCode => Runtime.Settings.Game().LeaderboardWriteCode;
    string publicCode => Runtime.Settings.Game().LeaderboardReadCode;

    /// <summary>Some request has not been answered and handled yet.</summary>
    public bool IsBusy => requestsInFlight > 0;

    protected override void OnCreated()
    {
        instance = this;
        highScoreDisplay = FindFirst<DisplayHighScores>();
    }

    protected override void OnRemoved()
    {
        if (instance == this) instance = null!;
    }

    public void AddNewHighScore(string username, int score, string grade) => StartRoutine(UploadNewHighScore(username, score, grade));

    public void DownloadHighScores() => instance.StartRoutine(instance.DownloadHighScoresFromDatabase());

    public void CheckUserDuplicate(string username) => StartRoutine(GetUserScore(username));

    internal string AddAddress(string username, int score, string grade)
    {
        var points = score.ToString(CultureInfo.InvariantCulture);
        // The grade is escaped too: it is a letter, which escaping leaves as it is, and nothing else can change the path.
        return webURL + privateCode + "/add/" + WebEscape.Escape(username) + "/" + points + "/" + points + "/" + WebEscape.Escape(grade ?? "");
    }

    internal string ListAddress => webURL + publicCode + "/pipe/";

    internal string UserAddress(string username) => webURL + publicCode + "/pipe-get/" + WebEscape.Escape(username);

    IEnumerator UploadNewHighScore(string username, int score, string grade)
    {
        requestsInFlight++;
        try
        {
            var request = Runtime.Web.GetText(AddAddress(username, score, grade));
            yield return request;
            if (request.Result == WebResult.ConnectionError)
            {
                Log.Info("Error: " + request.Error);
                yield break;
            }
            // An error status is still an answer; the list is fetched afresh either way.
            DownloadHighScores();
        }
        finally
        {
            requestsInFlight--;
        }
    }

    IEnumerator DownloadHighScoresFromDatabase()
    {
        requestsInFlight++;
        try
        {
            var request = Runtime.Web.GetText(ListAddress);
            yield return request;
            var display = highScoreDisplay ??= FindFirst<DisplayHighScores>();
            if (request.Result == WebResult.ConnectionError)
            {
                Log.Info("pipe: Error: " + request.Error);
                display?.ShowOffline();
                yield break;
            }
            Log.Info(LogText.Escape(request.Text));
            try
            {
                FormatHighScores(request.Text);
            }
            catch (FormatException)
            {
                display?.ShowOffline();
                throw;
            }
            display?.OnHighScoreDownloaded(highScoreList);
        }
        finally
        {
            requestsInFlight--;
        }
    }

    IEnumerator GetUserScore(string username)
    {
        requestsInFlight++;
        try
        {
            var request = Runtime.Web.GetText(UserAddress(username));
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
        }
        return list;
    }
}
