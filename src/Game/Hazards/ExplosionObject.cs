using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>The projectile a hit note sends at the boss: on reaching the front it bursts into its effect.</summary>
public sealed class ExplosionObject : Component
{
    public SceneObject? explosionObject;

    protected override void OnTriggerEntered(BoxCollider other)
    {
        if (other.Tag != "ExplosionCollider") return;
        if (explosionObject is not null) Instantiate(explosionObject, Transform.Position, explosionObject.Transform.Rotation);
        Remove(Owner, 0.05f);
    }
}
