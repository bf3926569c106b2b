using System.Globalization;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// When the results of a finished level show, offers the run to the level's best scores and
/// says on the results page whether it is a new best, or what the best still is.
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
        var level = gm.RecordKey.Length > 0 ? gm.RecordKey : Runtime.Scenes.ActiveName;
        if (gm.IsPractice)
        {
            newBestBadge.SetActive(false);
            bestText.Text = "";
            return;
        }
        var scores = BestScores.InDataFolder(Log);
        // A replay is no new run: it shows the best without offering itself.
        // Nor is a run that scored nothing a best to keep or to cheer.
        IsNewBest = !gm.IsReplay && gm.currentScore > 0 && scores.Offer(level, gm.currentScore, gm.grade, DateTimeOffset.Now);
        newBestBadge.SetActive(IsNewBest);
        bestText.Text = scores.For(level) is { } best ? "Best " + best.Score.ToString(CultureInfo.InvariantCulture) + "  " + best.Grade : "";
        if (IsNewBest) Log.Info($"best score: {gm.currentScore} ({gm.grade}) is the new best of {level}");
    }

    /// <summary>"12500  A  24 Dec 2026": score, grade and the day it was ridden.</summary>
    public static string Describe(BestScore best) =>
        best.Score.ToString(CultureInfo.InvariantCulture) + "  " + best.Grade + "  " + best.Date.ToLocalTime().ToString("d MMM yyyy", CultureInfo.InvariantCulture);
}
