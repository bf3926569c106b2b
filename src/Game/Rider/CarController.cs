using System.Collections;
using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The player's bike in side view: it pushes its rig along at a constant speed, switches between
/// four lanes one unit apart, attacks (the flag notes read), keeps the health and runs the lose
/// scenario; in build mode it drops note copies where it rides.
/// </summary>
public class CarController : Component
{
    bool moveRight = true;
    protected bool isDead;
    public static CarController instance = null!;
    public Key moveUpKey;
    public Key moveDownKey;
    public Key attackKey;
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

    double travelled;
    Vector3 rigOrigin;
    Vector3? rigPlacedAt;

    const float SmallDamage = 0.3f;
    const float HeavyDamage = 1.0f;

    public bool IsDead => isDead;

    protected override void OnCreated() => instance = this;

    protected override void OnFirstFrame()
    {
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

    protected override void OnFrame() => HandleKeys();

    protected virtual void HandleKeys()
    {
        if (Input.GetKeyDown(moveUpKey)) MoveUp();
        if (Input.GetKeyDown(moveDownKey)) MoveDown();
        HandleAttackAndBuildKeys();
    }

    protected void HandleAttackAndBuildKeys()
    {
        if (Input.GetKeyDown(attackKey)) Attack();
        if (Input.GetKeyUp(attackKey)) attack = false;
        if (buildMode && Input.GetKeyUp(buildKey)) BuildNode();
    }

    public void MoveUp()
    {
        var p = Transform.Position;
        if (p.Y < highestYPosition && !isDead)
        {
            bikeLayer -= 1;
            bikeSpriteRenderer.SortingOrder = bikeLayer;
            Transform.Position = new Vector3(p.X, p.Y + 1, p.Z);
        }
    }

    public void MoveDown()
    {
        var p = Transform.Position;
        if (p.Y > startingYPosition && !isDead)
        {
            bikeLayer += 1;
            bikeSpriteRenderer.SortingOrder = bikeLayer;
            Transform.Position = new Vector3(p.X, p.Y - 1, p.Z);
        }
    }

    public void Attack()
    {
        attack = true;
        attackCounter += 1;
        bikeAnimator.SetTrigger("Attack");
        if (attackCounter >= 4)
        {
            // Pressing again and again without hitting anything is punished at the press itself.
            attackCounter = 0;
            GameManager.instance.ResetMultiplierCounter();
            SmallDamageHealth();
        }
        if (!allowToHold) StartRoutine(nameof(HoldCondition));
    }

    public void ReleaseAttack() => attack = false;

    IEnumerator HoldCondition()
    {
        yield return null;
        attack = false;
    }

    public void SmallDamageHealth() => TakeDamage(SmallDamage, "CameraSmallShake");

    public void HeavyDamageHealth() => TakeDamage(HeavyDamage, "CameraNormalShake");

    void TakeDamage(float amount, string shakeState)
    {
        cameraShakeAnimator.Play(shakeState);
        if (!dontReduceHealth)
        {
            health -= amount;
            bikeHealthBar.SetHealth(health);
            healthBarAnimator.Play("HealthBarShake");
            bikeAnimator.SetTrigger("Damage");
        }
        if (health <= 0) TriggerLoseScenario();
    }

    public void TriggerLoseScenario()
    {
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
        if (!moveRight || isDead) return;
        var rig = Owner.Parent!.Transform;
        if (rigPlacedAt != rig.Position) rigOrigin = rig.Position - rig.Right * (float)travelled;
        travelled += speed * Runtime.MusicClock.DeltaTime;
        rig.Position = rigOrigin + rig.Right * (float)travelled;
        rigPlacedAt = rig.Position;
    }

    public void BuildNode()
    {
        if (node is null) return;
        Instantiate(node, Transform.Position + positionOffset, node.Transform.Rotation, instantiateParent);
    }
}
