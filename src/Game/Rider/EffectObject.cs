using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>A short-lived effect that removes its own object after its lifetime in game time.</summary>
public sealed class EffectObject : Component
{
    public float lifeTime = 0.3f;

    protected override void OnFirstFrame() => Remove(Owner, lifeTime);
}
