using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The player's bike in side view: it pushes its rig along at a constant speed, switches between
/// four lanes one unit apart, attacks (the flag notes read), keeps the health and runs the lose
/// scenario; in build mode, which the authoring scene turns on, it drops note copies where it rides.
/// </summary>
public class CarController : Component
{
    bool moveRight = true;
    protected bool isDead;
    public static CarController instance = null!;
    public Key moveUpKey;
    public Key moveDownKey;
    public Key attackKey;
    // Second keys for the same actions (Key.None for none).
    public Key moveUpKey2, moveDownKey2, attackKey2;
    /// <summary>The gamepad's buttons for the same actions, on any pad plugged in.</summary>
    public RiderBindings padButtons = RiderBindings.PadDefault;
    Animator bikeAnimator = null!;
    SpriteRenderer bikeSpriteRenderer = null!;
    public float speed;
    public bool attack;
    public int attackCounter;
    public bool allowToHold;
    public float health;
    readonly float maxHealth = 10;
    public HealthBar bikeHealthBar = null!;
    public int bikeLayer;
    public Animator cameraShakeAnimator = null!;
    public Animator healthBarAnimator = null!;
    float startingYPosition;
    float highestYPosition;
    protected float startingXPosition;
    protected float highestXPosition;
    protected float lowestXPosition;
    public bool dontReduceHealth;
    public bool buildMode;
    public Key buildKey;
    public SceneObject? node;
    public Vector3 positionOffset;
    public SceneObject? instantiateParent;

    // One press judges one note: the first target that takes the press marks it used.
    bool strikeUsed = true;
    double strikeTime = double.NegativeInfinity;
    float strikeRigX;
    float releaseRigX;
    bool attackHeld;
    double releaseTime;
    long rigMovedFrame = -1;
    double travelled;
    Vector3 rigOrigin;
    Vector3? rigPlacedAt;

    const float SmallDamage = 0.3f;
    const float HeavyDamage = 1.0f;

    public bool IsDead => isDead;

    /// <summary>The notes and holds on the hit line that a press may judge.</summary>
    public StrikeTargets Targets { get; } = new();

    /// <summary>
    /// A press that no note has taken yet, while the attack is up or for a moment after: notes
    /// measure where they lay at the press, and one that was already within a window then but
    /// whose overlap with the line is only found a physics step or a frame later is judged all
    /// the same, at any frame rate (the attack flag itself lasts a frame or two).
    /// </summary>
    public bool StrikeAvailable => !strikeUsed && (attack || Runtime.MusicClock.Time - strikeTime <= StrikeReachSeconds);

    /// <summary>How long an unused press waits for the line to report a note: several frames and physics steps at the slowest frame rate.</summary>
    public const float StrikeReachSeconds = 0.2f;

    /// <summary>The attack key (or the on-screen strike button) is down.</summary>
    public bool AttackHeld => attackHeld;

    /// <summary>Level time of the last press: judgement measures where things stood then, whatever the frame rate.</summary>
    public double StrikeTime => strikeTime;

    /// <summary>Level time of the last release.</summary>
    public double ReleaseTime => releaseTime;

    /// <summary>How far the rig stood, at the last press, ahead of where it stands now (0 once it has caught up).</summary>
    public float StrikeLead => Owner.Parent is { } rig ? strikeRigX - Along(rig.Transform.Position) : 0;

    /// <summary>
    /// Whether the key of the last press was still down as the weapon point reached a place on
    /// the track, given where the weapon point stood at the press.
    /// </summary>
    public bool HeldAt(float place, float pressWeaponX) =>
        attackHeld || pressWeaponX + (Owner.Parent is null ? 0 : releaseRigX - strikeRigX) >= place;

    /// <summary>A note or hold has judged the last press; it judges nothing else.</summary>
    public void UseStrike() => strikeUsed = true;

    /// <summary>The hold that let the attack be held; only it takes the permission back.</summary>
    HoldCollider? holdGrantedBy;

    /// <summary>
    /// A hold on the line lets the attack be held. Holds come close together, so one that the
    /// rider leaves must not take back the permission that the next one has just given.
    /// </summary>
    public void AllowHold(HoldCollider by)
    {
        allowToHold = true;
        holdGrantedBy = by;
    }

    public void EndHold(HoldCollider by)
    {
        if (holdGrantedBy != by) return;
        allowToHold = false;
        holdGrantedBy = null;
    }

    /// <summary>A hold arriving while the key is still down from a press no note took: that press is the hold's.</summary>
    public void KeepHeldPress()
    {
        if (attackHeld && !strikeUsed) attack = true;
    }

    protected override void OnCreated() => instance = this;

    protected override void OnRemoved()
    {
        if (instance == this) instance = null!;
    }
    /// <summary>Seconds of the ride skipped by a restart straight into play: the level clock starts there.</summary>
    public double headStartSeconds;

    protected override void OnFirstFrame()
    {
        // The clock has already taken this frame's step, and so will the rig: the level starts where the frame began.
        clockOrigin = Runtime.MusicClock.Time - Runtime.MusicClock.DeltaTime - headStartSeconds;
        bikeAnimator = Owner.GetComponent<Animator>()!;
        bikeSpriteRenderer = Owner.GetComponent<SpriteRenderer>()!;
        bikeLayer = bikeSpriteRenderer.SortingOrder;
        var p = Transform.Position;
        startingYPosition = p.Y;
        highestYPosition = p.Y + 3;
        startingXPosition = p.X;
        highestXPosition = p.X + 3;
        lowestXPosition = p.X - 3;
        health = maxHealth;
    }

    protected override void OnFrame()
    {
        if (Playback is not null) PlayDue(Playback);
        else HandleKeys();
    }

    /// <summary>Where the player's commands go as they are performed, for the run's replay.</summary>
    public RideRecorder? Recorder { get; set; }

    /// <summary>A replay that drives the bike in place of the keys and buttons.</summary>
    public ReplayPlayback? Playback { get; set; }

    double clockOrigin;

    /// <summary>
    /// Seconds on the level clock: the music clock since the level's first frame began. The rig
    /// travels by exactly this clock, so a command at a level time finds the track as it was.
    /// </summary>
    public double LevelTime => Runtime.MusicClock.Time - clockOrigin;

    /// <summary>
    /// Performs the commands due by now, each as of its own time: a replay played at another
    /// frame rate than it was ridden at judges every press where it was made, not at the frame that reads it.
    /// </summary>
    void PlayDue(ReplayPlayback playback)
    {
        double now = LevelTime;
        while (playback.TryNext(now, out var due)) Perform(due.Command, now - due.Time);
    }

    /// <summary>
    /// A command from the player's keys, pad or on-screen buttons, made <paramref name="lateBy"/>
    /// level seconds before this frame: kept for the replay at its own time and performed as of it.
    /// </summary>
    protected void Command(RiderCommand command, double lateBy = 0)
    {
        // While a replay drives the bike, the player only watches.
        if (Playback is not null) return;
        // Kept in order for the replay: a command never goes before one already made.
        double at = Math.Max(LevelTime - lateBy, lastCommandAt);
        lastCommandAt = at;
        Recorder?.Add(at, command);
        Perform(command, LevelTime - at);
    }

    double lastCommandAt = double.NegativeInfinity;

    /// <summary>
    /// How long before this frame, on the level clock, a pad event arrived (its stamp on the real
    /// clock): within this frame's step, since the frame reads everything that came since the last.
    /// </summary>
    double LateBy(double arrivedAt)
    {
        double real = Time.UnscaledTimeAsDouble - arrivedAt;
        double level = real * Runtime.MusicClock.Rate * Time.TimeScale;
        return double.IsFinite(level) ? Math.Clamp(level, 0, Math.Max(0, Runtime.MusicClock.DeltaTime)) : 0;
    }

    /// <param name="lateBy">How long ago, on the level clock, the command was made.</param>
    protected virtual void Perform(RiderCommand command, double lateBy)
    {
        switch (command)
        {
            case RiderCommand.Up: LaneUp(); break;
            case RiderCommand.Down: LaneDown(); break;
            case RiderCommand.Strike: Strike(lateBy); break;
            case RiderCommand.Release: LetGoOfStrike(lateBy); break;
        }
    }

    /// <summary>While a menu is open its buttons take the keys: the bike ignores presses (a release still lets go).</summary>
    protected bool MenuOpen => Runtime.UI.HasModal;

    protected virtual void HandleKeys()
    {
        if (!MenuOpen && WentDown(RiderAction.Up, moveUpKey, moveUpKey2, out var late)) Command(RiderCommand.Up, late);
        if (!MenuOpen && WentDown(RiderAction.Down, moveDownKey, moveDownKey2, out late)) Command(RiderCommand.Down, late);
        HandleAttackAndBuildKeys();
    }

    protected void HandleAttackAndBuildKeys()
    {
        if (!MenuOpen && WentDown(RiderAction.Strike, attackKey, attackKey2, out var late)) Command(RiderCommand.Strike, late);
        if (LetGo(attackKey, attackKey2, out late)) Command(RiderCommand.Release, late);
        if (buildMode && Input.GetKeyUp(buildKey)) BuildNode();
    }

    /// <summary>
    /// One of the action's keys or pad buttons went down this frame, and how long ago: a key is
    /// timed by the frame that reads it (the window gives no moment of its own), a pad press by
    /// the poll that saw it.
    /// </summary>
    protected bool WentDown(RiderAction action, Key first, Key second, out double lateBy)
    {
        lateBy = 0;
        if (Input.GetKeyDown(first) || Input.GetKeyDown(second)) return true;
        if (!padButtons.TryGetDown(Input, action, out var at)) return false;
        lateBy = LateBy(at);
        return true;
    }

    // Every key and button of the strike is up now and one of them went up this frame: a hold
    // kept on the pad is not let go by tapping a key, nor the other way round.
    bool LetGo(Key first, Key second, out double lateBy)
    {
        lateBy = 0;
        if (Input.GetKey(first) || Input.GetKey(second) || padButtons.Held(Input, RiderAction.Strike)) return false;
        if (Input.GetKeyUp(first) || Input.GetKeyUp(second)) return true;
        if (!padButtons.TryGetUp(Input, RiderAction.Strike, out var at)) return false;
        lateBy = LateBy(at);
        return true;
    }

    /// <summary>In the air after a jump pad: the bike lands in the lane it left before it can change lanes.</summary>
    bool Airborne => GetComponent<LaneLanding>() is { Airborne: true };

    public void MoveUp() => Command(RiderCommand.Up);

    public void MoveDown() => Command(RiderCommand.Down);

    public void Attack() => Command(RiderCommand.Strike);

    public void ReleaseAttack() => Command(RiderCommand.Release);

    void LaneUp()
    {
        var p = Transform.Position;
        if (p.Y < highestYPosition && !isDead && !Airborne)
        {
            bikeLayer -= 1;
            bikeSpriteRenderer.SortingOrder = bikeLayer;
            Transform.Position = new Vector3(p.X, p.Y + 1, p.Z);
        }
    }

    void LaneDown()
    {
        var p = Transform.Position;
        if (p.Y > startingYPosition && !isDead && !Airborne)
        {
            bikeLayer += 1;
            bikeSpriteRenderer.SortingOrder = bikeLayer;
            Transform.Position = new Vector3(p.X, p.Y - 1, p.Z);
        }
    }

    void Strike(double lateBy)
    {
        attack = true;
        attackHeld = true;
        strikeUsed = false;
        strikeTime = Runtime.MusicClock.Time - lateBy;
        strikeRigX = RigTravelNow() - RigStep(lateBy);
        attackCounter += 1;
        bikeAnimator.SetTrigger("Attack");
        if (attackCounter >= 4)
        {
            // Pressing again and again without hitting anything is punished at the press itself.
            attackCounter = 0;
            GameManager.instance.ResetMultiplierCounter();
            SmallDamageHealth();
        }
        if (!allowToHold) holdConditions.Start(this);
    }

    void LetGoOfStrike(double lateBy)
    {
        attack = false;
        if (attackHeld)
        {
            releaseTime = Runtime.MusicClock.Time - lateBy;
            releaseRigX = RigTravelNow() - RigStep(lateBy);
        }
        attackHeld = false;
    }

    /// <summary>
    /// Where the rig stands at this frame's time: a press read this frame happened at the frame's
    /// time, while the rig takes this frame's step only after every per-frame step.
    /// </summary>
    float RigTravelNow()
    {
        if (Owner.Parent is not { } rig) return 0;
        float x = Along(rig.Transform.Position);
        return rigMovedFrame != Time.FrameCount ? x + RigStep(Runtime.MusicClock.DeltaTime) : x;
    }

    /// <summary>How far the rig travels in so many seconds of the level clock (nothing once it has stopped).</summary>
    float RigStep(double seconds) =>
        Owner.Parent is { } rig && Advancing && !isDead ? Along(TravelAxis(rig.Transform)) * speed * (float)seconds : 0;

    /// <summary>The rig's place along the way it travels: x in side view.</summary>
    protected virtual float Along(Vector3 position) => position.X;

    /// <summary>The way the rig travels: its own right-hand axis in side view.</summary>
    protected virtual Vector3 TravelAxis(Transform rig) => rig.Right;

    /// <summary>Whether the rig is to advance (it stops for good with the lose scenario as well).</summary>
    protected virtual bool Advancing => moveRight;

    // Begun on every press: a reusable routine, so striking allocates nothing.
    readonly RoutinePool<CarController, HoldCondition> holdConditions = new();

    /// <summary>Clears the attack flag after the next frame's per-frame steps: a press lasts about one frame.</summary>
    sealed class HoldCondition : RoutineBody<CarController>
    {
        protected override bool Step(int index, out object? wait)
        {
            wait = null;
            if (index == 0) return true;
            // A hold that came onto the line meanwhile keeps the press for as long as the key is held.
            if (!Owner.allowToHold || !Owner.AttackHeld) Owner.attack = false;
            return false;
        }
    }

    public void SmallDamageHealth() => TakeDamage(SmallDamage, "CameraSmallShake");

    public void HeavyDamageHealth() => TakeDamage(HeavyDamage, "CameraNormalShake");

    void TakeDamage(float amount, string shakeState)
    {
        cameraShakeAnimator.Play(shakeState);
        if (!dontReduceHealth)
        {
            // Health stops at its floor: damage after the fall (a replay's flood of presses, say) costs nothing more.
            health = MathF.Max(0, health - amount);
            bikeHealthBar.SetHealth(health);
            healthBarAnimator.Play("HealthBarShake");
            bikeAnimator.SetTrigger("Damage");
        }
        // With the rider's health off, damage lets the boss's front creep closer instead.
        else if (BossCharacter.InScene) BossCharacter.instance.MoveCloser(amount >= HeavyDamage ? 1 : 0);
        if (health <= 0 && !isDead) TriggerLoseScenario();
    }

    public void TriggerLoseScenario()
    {
        // Practice has no fail: the ride goes on to the end.
        if (GameManager.instance.IsPractice) return;
        moveRight = false;
        isDead = true;
        GameManager.instance.DisplayLoseUI();
        bikeAnimator.Play("bikeDeath");
    }

    protected override void OnAfterFrame() => MoveRig();

    /// <summary>
    /// Carries the rig on by the level clock's step. The distance is kept in double and the rig
    /// placed from it, so no rounding piles up over a level; a move made by anything else since
    /// the last placing is kept.
    /// </summary>
    protected virtual void MoveRig()
    {
        rigMovedFrame = Time.FrameCount;
        if (!Advancing || isDead) return;
        var rig = Owner.Parent!.Transform;
        var axis = TravelAxis(rig);
        if (rigPlacedAt != rig.Position) rigOrigin = rig.Position - axis * (float)travelled;
        travelled += speed * Runtime.MusicClock.DeltaTime;
        rig.Position = rigOrigin + axis * (float)travelled;
        rigPlacedAt = rig.Position;
    }

    public void BuildNode()
    {
        if (node is null) return;
        Instantiate(node, Transform.Position + positionOffset, node.Transform.Rotation, instantiateParent);
    }
}
