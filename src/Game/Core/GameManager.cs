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

    /// <summary>The score's arithmetic; the members below that name its parts read and set it.</summary>
    public LevelScoring Scoring { get; } = new();

    public int currentScore { get => Scoring.Score; set => Scoring.Score = value; }
    public int scorePerNote { get => Scoring.ScorePerNote; set => Scoring.ScorePerNote = value; }
    public int scorePerGoodNote { get => Scoring.ScorePerGoodNote; set => Scoring.ScorePerGoodNote = value; }
    public int scorePerPerfectNote { get => Scoring.ScorePerPerfectNote; set => Scoring.ScorePerPerfectNote = value; }
    public string grade = "";
    public UIText scoreText = null!;
    public UIText multiText = null!;
    public int currentMultiplier { get => Scoring.Multiplier; set => Scoring.Multiplier = value; }
    public int multiplierTracker { get => Scoring.MultiplierTracker; set => Scoring.MultiplierTracker = value; }
    public int[] multiplierThreshold { get => Scoring.MultiplierThresholds; set => Scoring.MultiplierThresholds = value; }
    public float totalNotes;
    public float normalHits { get => Scoring.NormalHits; set => Scoring.NormalHits = value; }
    public float goodHits { get => Scoring.GoodHits; set => Scoring.GoodHits = value; }
    public float perfectHits { get => Scoring.PerfectHits; set => Scoring.PerfectHits = value; }
    public float missedHits { get => Scoring.MissedHits; set => Scoring.MissedHits = value; }
    public int currentHit { get => Scoring.CurrentHit; set => Scoring.CurrentHit = value; }
    public NodeObject[] nodeList = [];
    readonly NotePlaces notePlaces = new();
    public int currentCombo { get => Scoring.Combo; set => Scoring.Combo = value; }
    public Animator comboEffectAnimator = null!;
    public Animator? comboImageAnimator;
    public UIText comboValue = null!;
    public SceneObject loseUIScreen = null!;
    readonly WaitForSeconds LoseUISeconds = new(2);
    /// <summary>The hit and miss sounds; a level without them plays none.</summary>
    public JudgementSounds? judgementSounds;
    /// <summary>The signed timing errors of the run's judged presses.</summary>
    public TimingErrors Timing { get; } = new();

    /// <summary>The longest combo of the run so far: one a miss ended, or the running one.</summary>
    public int LongestCombo => Scoring.LongestCombo;

    protected override void OnCreated() => StartUp();

    protected override void OnRemoved()
    {
        if (instance == this) instance = null!;
    }

    /// <summary>The level being played in this runtime; null in a menu, or once its scene is gone.</summary>
    public static GameManager? Of(Runtime rt) => instance is { IsRemoved: false } gm && gm.Owner.Runtime == rt ? gm : null;

    /// <summary>The scoring part of the start-up: the level begins with nothing scored.</summary>
    void ResetScoring()
    {
        Scoring.Reset();
        Timing.Clear();
    }

    /// <summary>The notes the build laid: handed over rather than searched for, as a search walks every component of the level.</summary>
    public LaidTrack track = null!;

    void CollectNotes()
    {
        nodeList = track.Taps.ToArray();
        totalNotes = nodeList.Length;
        holdNodes = track.HoldEnds;
        // At most one timed press per tap note and per hold.
        Timing.Reserve(nodeList.Length + track.Holds.Count);
        CarController.instance?.Approach.Reserve(nodeList.Length);
    }

    /// <summary>
    /// The next pass of a practice loop: its notes, laid afresh, are judged as new ones, and the
    /// results count every pass.
    /// </summary>
    public void AddPass(NodeObject[] taps, int holdEnds, int holds)
    {
        nodeList = taps;
        totalNotes += taps.Length;
        holdNodes += holdEnds;
        Timing.Reserve(Timing.Count + taps.Length + holds);
        // The pass before may still have notes waiting, gone since, that the rider has yet to come to.
        if (CarController.instance is { } rider) rider.Approach.Reserve(rider.Approach.Count + taps.Length);
    }

    /// <summary>The first other note of the list still there at the note's place along the track (the other of its chord).</summary>
    internal NodeObject? TwinOf(NodeObject note) => notePlaces.Twin(note, nodeList, Runtime.Time.FrameCount);

    public void NormalHit() => RecordHit(LevelScoring.Normal);

    public void GoodHit() => RecordHit(LevelScoring.Good);

    public void PerfectHit() => RecordHit(LevelScoring.Perfect);

    void RecordHit(int hitType)
    {
        Scoring.Hit(hitType);
        judgementSounds?.PlayHit(hitType);
        NoteHit();
    }

    /// <summary>The common step after every hit: multiplier, texts, combo and its effects.</summary>
    public void NoteHit()
    {
        Scoring.Step();
        multiText.SetNumber(currentMultiplier, MultiplierSuffix);
        scoreText.SetNumber(currentScore);
        comboValue.SetNumber(currentCombo);
        comboEffectAnimator.Play("ComboEffect");
        // The badge's shake flashes it too.
        if (!Runtime.ReducesFlashes()) comboImageAnimator?.Play("ComboImageShake");
    }

    public void NoteMissed()
    {
        Scoring.Miss();
        judgementSounds?.PlayMiss();
        multiText.SetNumber(1, MultiplierSuffix);
        comboValue.SetNumber(currentCombo);
    }

    public void ResetMultiplierCounter()
    {
        Scoring.ResetMultiplier();
        multiText.SetNumber(1, MultiplierSuffix);
    }

    // The HUD's numbers are set as numbers: their texts are cached rather than made on every strike.
    const string MultiplierSuffix = "X";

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
