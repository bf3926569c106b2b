using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>The boss's front: explosions that reach it hurt the boss, and the rider reaching it loses the level.</summary>
public sealed class ExplosionCollider : Component
{
    Animator? frontAnimator;

    protected override void OnFirstFrame() => frontAnimator = GetComponent<Animator>();

    protected override void OnTriggerEntered(BoxCollider other)
    {
        if (other.Tag == "ExplosionObject")
        {
            frontAnimator?.Play("HordeDamage");
            // The kind of the last judged note at this moment, which may be later than the one that sent this explosion.
            if (BossCharacter.InScene && GameManager.instance is { } game) BossCharacter.instance.DamageHealth(game.currentHit);
        }
        if (other.Tag == "Activator" && !CarController.instance.IsDead) CarController.instance.TriggerLoseScenario();
    }
}
