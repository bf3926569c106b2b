using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Spans one hold note: once on the hit line it lets the rider's attack be held, judges the
/// press by the shrinking indicator and the release by the growing one, and misses the nodes
/// still unjudged when the note has passed the rider.
/// </summary>
public sealed class HoldCollider : Component
{
    bool stopChecking = true;
    bool startedHolding;
    public SceneObject outerCollider = null!;
    public HoldObject startNode = null!;
    public SceneObject innerCollider = null!;
    public HoldObject endNode = null!;

    public bool IsArmed => !stopChecking;
    public bool IsHolding => startedHolding;

    protected override void OnTriggerEntered(BoxCollider other)
    {
        if (other.Tag != "HitLine") return;
        CarController.instance.allowToHold = true;
        stopChecking = false;
    }

    protected override void OnTriggerLeft(BoxCollider other)
    {
        if (other.Tag != "Activator") return;
        CarController.instance.allowToHold = false;
        startNode.HoldMiss();
        endNode.HoldMiss();
    }

    protected override void OnFrame()
    {
        var rider = CarController.instance;
        if (!stopChecking && rider.allowToHold && rider.attack)
        {
            stopChecking = true;
            startedHolding = true;
            CalculateFirstNode();
        }
        if (startedHolding && rider.allowToHold && !rider.attack)
        {
            startedHolding = false;
            rider.allowToHold = false;
            CalculateLastNode();
        }
    }

    /// <summary>Press accuracy from the shrinking indicator; null when it is too small to judge.</summary>
    public static int? PressAccuracy(float scale) => scale switch
    {
        >= 0.5f and < 0.6f => 3,
        >= 0.6f and < 0.8f => 2,
        >= 0.8f and < 1.0f => 1,
        >= 1.0f => 0,
        _ => null,
    };

    /// <summary>Release accuracy from the growing indicator; null when it has grown past judging.</summary>
    public static int? ReleaseAccuracy(float scale) => scale switch
    {
        >= 1.4f and < 1.7f => 3,
        >= 1.3f and < 1.4f => 2,
        >= 1.1f and < 1.3f => 1,
        < 1.1f => 0,
        _ => null,
    };

    void CalculateFirstNode()
    {
        if (PressAccuracy(outerCollider.Transform.LocalScale.X) is { } accuracy) startNode.PlayerHoldSuccess(accuracy);
    }

    void CalculateLastNode()
    {
        if (ReleaseAccuracy(innerCollider.Transform.LocalScale.X) is { } accuracy) endNode.PlayerHoldSuccess(accuracy);
    }
}
