using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>The one-line account of a finished level run, printed by headless and window runs.</summary>
public static class RunReport
{
    /// <summary>Whether the results or the lose screen shows (cheap enough for every frame).</summary>
    public static bool HasEnded(Runtime rt)
    {
        return GameManager.Of(rt) is { } gm && (gm.resultScreen.ActiveSelf || gm.loseUIScreen.ActiveSelf);
    }

    /// <summary>The summary once the results or the lose screen show; null while the level is still on.</summary>
    public static string? Summary(Runtime rt)
    {
        if (ChartRecorder.Summary(rt) is { } authored) return authored;
        if (GameManager.Of(rt) is not { } gm) return null;
        bool won = gm.resultScreen.ActiveSelf, lost = gm.loseUIScreen.ActiveSelf;
        if (!won && !lost) return null;
        var health = CarController.instance.health;
        var line = $"{(won ? "cleared" : "lost")}: normal={gm.normalHits} good={gm.goodHits} perfect={gm.perfectHits} missed={gm.missedHits} " +
               $"score={gm.currentScore} combo={gm.LongestCombo} health={health.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)}";
        if (!won) return line + TimingFigures.ResultFields(gm.Timing);
        float p = gm.HitPercentage();
        return line + $" grade={gm.grade} percent={(float.IsFinite(p) ? p.ToString("F1", System.Globalization.CultureInfo.InvariantCulture) : "-")}" + TimingFigures.ResultFields(gm.Timing);
    }

    /// <summary>
    /// After the results: the score is still on its way (the submission a second later, a request
    /// in flight, or a nickname being chosen by the autoplayer). A headless run waits for it.
    /// </summary>
    public static bool SubmissionPending(Runtime rt)
    {
        if (GameManager.Of(rt) is not { } gm || !gm.resultScreen.ActiveSelf) return false;
        if (!gm.ScoreSubmitted || (HighScores.instance is { IsRemoved: false } client && client.IsBusy)) return true;
        return LeaderboardManager.instance is { IsRemoved: false } names
               && (names.requestPlayerNamePanel.ActiveSelf || names.nicknameOffer is { Owner.ActiveSelf: true })
               && rt.FindFirst<AutoNickname>() is { IsTrying: true };
    }
}
