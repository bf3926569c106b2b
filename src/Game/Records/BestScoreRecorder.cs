using System.Collections;
using System.Globalization;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// When the results of a finished level show, offers the run to the level's best scores and
/// says on the results page whether it is a new best, or what the best still is. The file is
/// read and written off the frame thread; the page says it a frame or two later.
/// </summary>
public sealed class BestScoreRecorder : Component
{
    public GameManager gm = null!;
    public SceneObject newBestBadge = null!;
    public UIText bestText = null!;
    bool recorded;

    /// <summary>Whether this run became the level's best.</summary>
    public bool IsNewBest { get; private set; }

    protected override void OnFrame()
    {
        if (recorded || !gm.resultScreen.ActiveSelf) return;
        recorded = true;
        var level = gm.RecordKey.Length > 0 ? gm.RecordKey : Runtime.Scenes.ActiveName ?? "";
        if (gm.IsPractice)
        {
            newBestBadge.SetActive(false);
            bestText.Text = "";
            return;
        }
        // Nor is a run that scored nothing a best to keep or to cheer.
        StartRoutine(Record(level, gm.currentScore, gm.grade, offered: !gm.IsReplay && gm.currentScore > 0));
    }

    IEnumerator Record(string level, int score, string grade, bool offered)
    {
        var scores = BestScores.InDataFolder(Log);
        bool isNewBest = false;
        BestScore? best = null;
        // A replay is no new run: it shows the best without offering itself.
        var job = Runtime.Files.Queue("best scores: recording the run", () =>
        {
            isNewBest = offered && scores.Offer(level, score, grade, DateTimeOffset.Now);
            best = scores.For(level);
        });
        yield return job;
        IsNewBest = isNewBest;
        newBestBadge.SetActive(IsNewBest);
        bestText.Text = best is { } b ? "Best " + b.Score.ToString(CultureInfo.InvariantCulture) + "  " + b.Grade : "";
        if (IsNewBest) Log.Info($"best score: {score} ({grade}) is the new best of {level}");
    }

    /// <summary>"12500  A  24 Dec 2026": score, grade and the day it was ridden.</summary>
    public static string Describe(BestScore best) =>
        best.Score.ToString(CultureInfo.InvariantCulture) + "  " + best.Grade + "  " + best.Date.ToLocalTime().ToString("d MMM yyyy", CultureInfo.InvariantCulture);
}
