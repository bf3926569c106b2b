using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>An obstacle on the road: every time the rider's body runs into it, heavy damage.</summary>
public sealed class ObstaclesController : Component
{
    CarController? bike;

    protected override void OnFirstFrame() => bike = FindFirst<CarController>();

    protected override void OnTriggerEntered(BoxCollider other)
    {
        if (other.Tag == "HealthCollider") bike?.HeavyDamageHealth();
    }
}
