using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>A hold note's body: it vanishes as it reaches the hit line while the attack is held. It does not score.</summary>
public sealed class HoldBetweenObject : Component
{
    protected override void OnTriggerEntered(BoxCollider other)
    {
        if (other.Tag == "HitLine" && CarController.instance.attack) NoteAnimation.Break(Owner);
    }
}
