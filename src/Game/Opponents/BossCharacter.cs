using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The boss of a boss level. Its health falls with every explosion that reaches its front and
/// thins the horde at each quarter lost; its front creeps up towards the rider when the rider
/// takes damage (with health switched off) and is pushed back a little by vertical-note hits.
/// A practice loop sets it back as the level set it up at each pass (<see cref="StartAgain"/>).
/// </summary>
public sealed class BossCharacter : Component
{
    public static BossCharacter instance = null!;

    public HealthBar? bossHealthBar;
    public Animator? bossHealthBarAnimator;
    public bool reduceBossHealth;

    readonly float maxHealth = 10;
    readonly float damagePerHit = 1;
    float currentHealth;
    readonly int reduceSteps = 4;
    float nextHealthStep;
    int reductionPercentage;
    SceneObject bossCollider = null!;
    readonly float smallStep = 0.2f;
    readonly float bigStep = 0.4f;
    float stepTaken;
    float initialDistance;
    Vector3 frontStart;
    readonly float smallBackStep = 0.1f;

    /// <summary>Whether a boss lives in the scene being played; the calls that need one do nothing otherwise.</summary>
    public static bool InScene => instance is { IsRemoved: false };

    public float CurrentHealth => currentHealth;

    /// <summary>The boss's front: the object whose volume the explosions and the rider meet.</summary>
    public SceneObject Front => bossCollider;

    protected override void OnCreated() => instance = this;

    protected override void OnRemoved()
    {
        if (instance == this) instance = null!;
    }

    protected override void OnFirstFrame()
    {
        FullHealth();
        bossCollider = Owner.GetComponentInChildren<ExplosionCollider>()?.Owner
            ?? throw new InvalidOperationException($"boss '{Owner.Name}' has no front (an ExplosionCollider on it or below it)");
        frontStart = bossCollider.Transform.LocalPosition;
        initialDistance = CarController.instance.Transform.Position.Y - bossCollider.Transform.Position.Y + 0.5f;
    }

    void FullHealth()
    {
        currentHealth = maxHealth;
        if (!reduceBossHealth) return;
        if (bossHealthBar?.GetComponent<Slider>() is { } slider) slider.MaxValue = maxHealth;
        bossHealthBar?.SetHealth(maxHealth);
        reductionPercentage = 100 / reduceSteps;
        nextHealthStep = maxHealth - maxHealth / reduceSteps;
    }

    /// <summary>
    /// The boss as the level set it up: full health, its front at its first gap behind the rider
    /// (which travels with the rider's rig) and its horde whole again, so that a pass of a loop
    /// cannot finish off a boss that earlier passes wore down.
    /// </summary>
    public void StartAgain()
    {
        FullHealth();
        bossCollider.Transform.LocalPosition = frontStart;
        if (GenerateRandomEnemies.InScene) GenerateRandomEnemies.instance.Renew();
    }

    public void DamageHealth(float damageMultiplier)
    {
        if (!reduceBossHealth) return;
        bossHealthBarAnimator?.Play("HealthBarShake");
        currentHealth -= damagePerHit * damageMultiplier;
        bossHealthBar?.SetHealth(currentHealth);
        if (currentHealth < nextHealthStep)
        {
            if (GenerateRandomEnemies.InScene) GenerateRandomEnemies.instance.ReduceEnemies(reductionPercentage);
            nextHealthStep -= maxHealth / reduceSteps;
        }
    }

    public void MoveCloser(int value)
    {
        stepTaken = value == 0 ? smallStep : bigStep;
        var p = bossCollider.Transform.Position;
        bossCollider.Transform.Position = new Vector3(p.X, p.Y + stepTaken, p.Z);
    }

    public void MoveFurther(int value)
    {
        _ = value; // one push-back whatever the caller passes
        var p = bossCollider.Transform.Position;
        if (CarController.instance.Transform.Position.Y - p.Y < initialDistance)
            bossCollider.Transform.Position = new Vector3(p.X, p.Y - smallBackStep, p.Z);
    }
}
