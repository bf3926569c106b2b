using System.Globalization;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>The level's end: the results screen with counts, percentage, longest combo, score and grade.</summary>
public sealed partial class GameManager
{
    public AudioSource levelCompleteAudio = null!;
    public SceneObject resultScreen = null!;
    public UIText percentHitText = null!, normalText = null!, goodText = null!, perfectText = null!,
        missesText = null!, rankText = null!, finalScoreText = null!, comboText = null!;
    public int highestComboMultiplier = 100;
    // Score plus the combo bonus, kept at the results as the game always has; nothing shows, saves or sends it.
    int finalScore;

    /// <summary>The run has been handed on (saved and sent, or the nickname asked for), or that was tried and failed.</summary>
    public bool ScoreSubmitted { get; private set; }

    public void DisplayEndLevelUI()
    {
        levelCompleteAudio.Play();
        if (resultScreen.ActiveSelf) return;
        resultScreen.SetActive(true);
        resultScreen.GetComponent<Animator>()?.Play("ResultsDisplay");
        normalText.Text = normalHits.ToString(CultureInfo.InvariantCulture);
        goodText.Text = goodHits.ToString(CultureInfo.InvariantCulture);
        perfectText.Text = perfectHits.ToString(CultureInfo.InvariantCulture);
        missesText.Text = missedHits.ToString(CultureInfo.InvariantCulture);
        float p = HitPercentage();
        percentHitText.Text = float.IsFinite(p) ? p.ToString("F1", CultureInfo.InvariantCulture) + "%" : "-";
        comboText.Text = LongestCombo.ToString(CultureInfo.InvariantCulture);
        finalScoreText.Text = currentScore.ToString(CultureInfo.InvariantCulture);
        finalScore = currentScore + LongestCombo * highestComboMultiplier;
        if (GradeFor(p) is { } letter) grade = letter;
        rankText.Text = grade;
    }

    /// <summary>The level's hold ends (two a hold), each judged once: what a level of holds only is graded on.</summary>
    int holdNodes;

    /// <summary>
    /// Share of tap notes not missed; hold misses count too, so it can fall below 0. A level of
    /// holds only has no tap notes to count: there it is the share of hold ends not missed. NaN
    /// for a level with no notes at all.
    /// </summary>
    public float HitPercentage()
    {
        if (totalNotes > 0) return (totalNotes - missedHits) * 100f / totalNotes;
        return holdNodes == 0 ? float.NaN : (holdNodes - missedHits) * 100f / holdNodes;
    }

    /// <summary>The letter for a percentage; null at 40 % or below, where the grade stays as the scene set it.</summary>
    public static string? GradeFor(float p) => p switch
    {
        > 90 => "A",
        > 75 => "B",
        > 55 => "C",
        > 40 => "D",
        _ => null,
    };

    /// <summary>
    /// Saves the run and sends it to the leaderboard under the stored nickname, or asks for a
    /// nickname first, also when the stored one is not a name the board takes. A record file that
    /// cannot be written is said in one line; the score goes to the board all the same.
    /// </summary>
    public void SubmitScoreToOnlineLeaderboard()
    {
        ScoreSubmitted = true;
        // A replay shows a run already had: it is neither saved nor sent again.
        if (IsReplay) return;
        if (IsPractice)
        {
            Log.Info("practice run: not saved nor sent to the leaderboard");
            return;
        }
        Log.Info("try to submit score to leaderboard...");
        var names = LeaderboardManager.instance;
        var name = names.GetPlayerName();
        if (name.Length == 0)
        {
            // The results first: the nickname is asked for from them, when the player chooses.
            names.OfferNickname();
            return;
        }
        if (names.ValidateInputName(name) is { Length: > 0 } why)
        {
            // A record file written by hand or damaged: the name would be refused, so another is asked for.
            Log.Error($"the stored nickname \"{LogText.Escape(name)}\" cannot go on the leaderboard ({why}); asking for another");
            names.RequestPlayerName();
            names.errorText.Text = why;
            return;
        }
        try
        {
            SaveSystem.SaveHighScore(name, currentScore, grade);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"the record file could not be saved ({LogText.Escape(e.Message)}); the score goes to the leaderboard all the same");
        }
        HighScores.instance.AddNewHighScore(name, currentScore, grade);
    }

    Func<string>? boardKeyOf;
    string? boardKey;

    /// <summary>The level's name, as the leaderboard's messages say it.</summary>
    public string LevelName { get; private set; } = "";

    /// <summary>
    /// The key of the level's own board: given by the scene builder (a built-in level's
    /// fingerprint, a song's content hash with its difficulty), worked out on first use, so that
    /// no level start pays for it. The default board when none is given.
    /// </summary>
    public string BoardKey => boardKey ??= boardKeyOf?.Invoke() ?? "";

    public void SetBoard(string levelName, Func<string> key)
    {
        LevelName = levelName;
        boardKeyOf = key;
        boardKey = null;
    }

    /// <summary>The session's replays; the results screen's "Watch replay" plays the last run from here.</summary>
    public ReplayDesk? replays;

    /// <summary>The practice this run is; null for a real run.</summary>
    public PracticeRun? practice;

    /// <summary>A practice run: no fail, no best score, no replay, no leaderboard entry.</summary>
    public bool IsPractice => practice is not null;

    /// <summary>This run is a replay playing.</summary>
    public bool IsReplay { get; set; }

    /// <summary>The name this level's best score and replays are kept under.</summary>
    public string RecordKey { get; set; } = "";

    /// <summary>Plays the run just finished again from its replay, without the tutorial.</summary>
    public void WatchReplay()
    {
        if (Leaving) return;
        if (replays?.LastRun is not { } run)
        {
            Log.Info("no replay of this run to watch");
            return;
        }
        replays.Queue(run);
        // The whole lead-in, as the run had it: a command made there is performed at its own time.
        Reload(straightIntoPlay: false);
    }

    public void SwipeToLeaderboardScreen() => resultScreen.GetComponent<Animator>()?.Play("SwipeToLeaderboard");

    public void SwipeToResultScreen() => resultScreen.GetComponent<Animator>()?.Play("SwipeToResults");
}
