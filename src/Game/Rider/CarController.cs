using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The player's bike in side view: it pushes its rig along at a constant speed (<see cref="RigMotion"/>),
/// switches between four lanes one unit apart as its keys and buttons say (<see cref="RiderInputReader"/>),
/// attacks (the flag notes read, and the press they judge by, <see cref="StrikeTiming"/>), keeps
/// the health and runs the lose scenario; in build mode, which the authoring scene turns on, it
/// drops note copies where it rides.
/// </summary>
public class CarController : Component
{
    bool moveRight = true;
    protected bool isDead;
    public static CarController instance = null!;
    public Key moveUpKey { get => Controls[RiderAction.Up, false]; set => Controls[RiderAction.Up, false] = value; }
    public Key moveDownKey { get => Controls[RiderAction.Down, false]; set => Controls[RiderAction.Down, false] = value; }
    public Key attackKey { get => Controls[RiderAction.Strike, false]; set => Controls[RiderAction.Strike, false] = value; }
    // Second keys for the same actions (Key.None for none).
    public Key moveUpKey2 { get => Controls[RiderAction.Up, true]; set => Controls[RiderAction.Up, true] = value; }
    public Key moveDownKey2 { get => Controls[RiderAction.Down, true]; set => Controls[RiderAction.Down, true] = value; }
    public Key attackKey2 { get => Controls[RiderAction.Strike, true]; set => Controls[RiderAction.Strike, true] = value; }
    /// <summary>The gamepad's buttons for the same actions, on any pad plugged in.</summary>
    public RiderBindings padButtons { get => Controls.Pads; set => Controls.Pads = value; }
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
    /// <summary>Whether the rider's strike keys and buttons strike: not while authoring, where nothing is judged and the strike key places notes.</summary>
    public bool strikes = true;
    public SceneObject? node;
    public Vector3 positionOffset;
    public SceneObject? instantiateParent;

    readonly RigMotion motion;
    readonly StrikeTiming strike = new();
    readonly HoldPermission holdPermission = new();
    // Made once: reading the keys each frame allocates nothing.
    readonly Action<RiderCommand, double> command;

    public CarController() : this(alongY: false) { }

    /// <param name="alongY">The rig travels along its up axis (the rider seen from above), steering between columns.</param>
    protected CarController(bool alongY)
    {
        motion = new RigMotion(alongY);
        Controls = new RiderInputReader(columns: alongY);
        command = Command;
    }

    /// <summary>The keys and pad buttons the rider is driven by, and their reading.</summary>
    protected RiderInputReader Controls { get; }

    const float SmallDamage = 0.3f;
    const float HeavyDamage = 1.0f;

    public bool IsDead => isDead;

    /// <summary>The notes and holds on the hit line that a press may judge.</summary>
    public StrikeTargets Targets { get; } = new();

    /// <summary>The tap notes too far ahead to be judged yet, woken as the rig comes near.</summary>
    public NoteApproach Approach { get; } = new();

    /// <summary>A press that no note has taken yet, while the attack is up or for a moment after (<see cref="StrikeTiming.Available"/>).</summary>
    public bool StrikeAvailable => strike.Available(attack, Runtime.MusicClock.Time);

    /// <summary>The attack key (or the on-screen strike button) is down.</summary>
    public bool AttackHeld => strike.Held;

    /// <summary>Music-clock time of the last press: judgement measures where things stood then, whatever the frame rate.</summary>
    public double StrikeTime => strike.PressTime;

    /// <summary>Music-clock time of the last release.</summary>
    public double ReleaseTime => strike.ReleaseTime;

    /// <summary>How far the rig stood, at the last press, ahead of where it stands now (0 once it has caught up).</summary>
    public float StrikeLead => Owner.Parent is { } rig ? strike.LeadOver(motion.Along(rig.Transform.Position)) : 0;

    /// <inheritdoc cref="StrikeTiming.HeldAt"/>
    public bool HeldAt(float place, float pressWeaponX) => strike.HeldAt(place, pressWeaponX);

    /// <summary>A note or hold has judged the last press; it judges nothing else.</summary>
    public void UseStrike() => strike.Use();

    /// <summary>A hold on the line lets the attack be held (<see cref="HoldPermission"/>).</summary>
    public void AllowHold(HoldCollider by)
    {
        allowToHold = true;
        holdPermission.Grant(by);
    }

    public void EndHold(HoldCollider by)
    {
        if (holdPermission.Withdraw(by)) allowToHold = false;
    }

    /// <summary>A hold arriving while the key is still down from a press no note took: that press is the hold's.</summary>
    public void KeepHeldPress()
    {
        if (strike.Held && strike.Unused) attack = true;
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
        motion.StartClock(Runtime.MusicClock, headStartSeconds);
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

    void HandleKeys()
    {
        Controls.Read(Runtime, MenuOpen, strikes, command);
        if (buildMode && Input.GetKeyUp(buildKey)) BuildNode();
    }

    /// <summary>Where the player's commands go as they are performed, for the run's replay.</summary>
    public RideRecorder? Recorder { get; set; }

    /// <summary>A replay that drives the bike in place of the keys and buttons.</summary>
    public ReplayPlayback? Playback { get; set; }

    /// <summary>Seconds on the level clock, by which the rig travels (<see cref="RigMotion"/>).</summary>
    public double LevelTime => motion.LevelTime(Runtime.MusicClock);

    /// <summary>
    /// Performs the commands due by now, each as of its own time: a replay played at another
    /// frame rate than it was ridden at judges every press where it was made, not at the frame that reads it.
    /// </summary>
    void PlayDue(ReplayPlayback playback)
    {
        double now = LevelTime;
        while (playback.TryNext(now, out var due)) Perform(due.Command, Math.Max(0, now - due.Time));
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
        strike.Press(Runtime.MusicClock.Time - lateBy, RigPlaceBefore(lateBy));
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
        strike.Release(Runtime.MusicClock.Time - lateBy, RigPlaceBefore(lateBy));
    }

    /// <summary>Where the rig stood along its way so many seconds of the level clock before this frame's time.</summary>
    float RigPlaceBefore(double secondsAgo) => Owner.Parent is { } rig
        ? motion.PlaceBefore(rig.Transform, Travelling ? speed : 0, secondsAgo, Runtime.MusicClock.DeltaTime, Time.FrameCount)
        : 0;

    /// <summary>Whether the rig is to advance (it stops for good with the lose scenario as well).</summary>
    protected virtual bool Advancing => moveRight;

    bool Travelling => Advancing && !isDead;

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

    protected override void OnAfterFrame()
    {
        if (Travelling && Owner.Parent is { } rig) motion.Carry(rig.Transform, speed, Runtime.MusicClock.DeltaTime, Time.FrameCount);
    }

    /// <summary>Where the rig stands now is where the notes meet it and judge from this frame: those near enough come back.</summary>
    protected override void OnBeforePhysics()
    {
        if (Approach.Count > 0) Approach.WakeNear();
    }

    public void BuildNode()
    {
        if (node is null) return;
        Instantiate(node, Transform.Position + positionOffset, node.Transform.Rotation, instantiateParent);
    }
}
