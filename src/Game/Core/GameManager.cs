using System.Collections;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The state object of one level: score, combo multiplier, hit counters, the lose screen, and
/// (in the other parts of this class) the level's start-up, flow, results and in-game controls.
/// </summary>
public sealed partial class GameManager : Component
{
    public static GameManager instance = null!;

    public AudioSource mainMusic = null!;
    public AudioSource gameOverAudio = null!;
    public int currentScore;
    public int scorePerNote = 100;
    public int scorePerGoodNote = 125;
    public int scorePerPerfectNote = 150;
    public string grade = "";
    public UIText scoreText = null!;
    public UIText multiText = null!;
    public int currentMultiplier;
    public int multiplierTracker;
    public int[] multiplierThreshold = [];
    public float totalNotes;
    public float normalHits, goodHits, perfectHits, missedHits;
    public int currentHit;
    public NodeObject[] nodeList = [];
    public int currentCombo;
    public Animator comboEffectAnimator = null!;
    public Animator? comboImageAnimator;
    int highestCombo;
    public UIText comboValue = null!;
    public SceneObject loseUIScreen = null!;
    readonly WaitForSeconds LoseUISeconds = new(2);
    /// <summary>The hit and miss sounds; a level without them plays none.</summary>
    public JudgementSounds? judgementSounds;
    /// <summary>The signed timing errors of the run's judged presses.</summary>
    public TimingErrors Timing { get; } = new();

    /// <summary>The longest combo of the run so far: one a miss ended, or the running one.</summary>
    public int LongestCombo => Math.Max(Math.Max(highestCombo, currentCombo), 0);

    protected override void OnCreated() => StartUp();

    /// <summary>The scoring part of the start-up: the level begins with nothing scored.</summary>
    void ResetScoring()
    {
        highestCombo = 0;
        currentScore = 0;
        currentMultiplier = 1;
        multiplierTracker = 0;
        Timing.Clear();
    }

    void CollectNotes()
    {
        nodeList = Runtime.FindAll<NodeObject>().ToArray();
        totalNotes = nodeList.Length;
        holdNodes = Runtime.FindAll<HoldObject>().Count;
        // At most one timed press per tap note and per hold.
        Timing.Reserve(nodeList.Length + Runtime.FindAll<HoldCollider>().Count);
    }

    public void NormalHit() => RecordHit(scorePerNote, ref normalHits, 1);

    public void GoodHit() => RecordHit(scorePerGoodNote, ref goodHits, 2);

    public void PerfectHit() => RecordHit(scorePerPerfectNote, ref perfectHits, 3);

    void RecordHit(int basePoints, ref float counter, int hitType)
    {
        // The multiplier in force before this hit's own step applies to it.
        currentScore += basePoints * currentMultiplier;
        counter += 1f;
        SetCurrentHit(hitType);
        judgementSounds?.PlayHit(hitType);
        NoteHit();
    }

    /// <summary>The common step after every hit: multiplier, texts, combo and its effects.</summary>
    public void NoteHit()
    {
        int m = currentMultiplier;
        if (m - 1 < multiplierThreshold.Length)
        {
            multiplierTracker += 1;
            if (multiplierTracker >= multiplierThreshold[m - 1])
            {
                currentMultiplier = m + 1;
                multiplierTracker = 0;
            }
        }
        multiText.SetNumber(currentMultiplier, MultiplierSuffix);
        scoreText.SetNumber(currentScore);
        currentCombo += 1;
        comboValue.SetNumber(currentCombo);
        comboEffectAnimator.Play("ComboEffect");
        comboImageAnimator?.Play("ComboImageShake");
    }

    public void NoteMissed()
    {
        missedHits += 1f;
        judgementSounds?.PlayMiss();
        ResetMultiplierCounter();
        if (currentCombo > highestCombo) highestCombo = currentCombo;
        currentCombo = 0;
        comboValue.SetNumber(currentCombo);
    }

    public void ResetMultiplierCounter()
    {
        currentMultiplier = 1;
        multiplierTracker = 0;
        multiText.SetNumber(1, MultiplierSuffix);
    }

    // The HUD's numbers are set as numbers: their texts are cached rather than made on every strike.
    const string MultiplierSuffix = "X";

    void SetCurrentHit(int hitType) => currentHit = hitType;

    public int GetCurrentHit() => currentHit;

    public void DisplayLoseUI()
    {
        mainMusic.Stop();
        gameOverAudio.Play();
        StartRoutine(nameof(WaitForDisplayLoseUI));
    }

    IEnumerator WaitForDisplayLoseUI()
    {
        yield return LoseUISeconds;
        loseUIScreen.SetActive(true);
    }
}
