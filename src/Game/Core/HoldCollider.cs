using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Spans one hold note: once on the hit line it lets the rider's attack be held, judges the
/// press by the shrinking indicator and the release by the growing one, and misses the nodes
/// still unjudged when the note has passed the rider, in whichever lane it lies.
/// </summary>
public sealed class HoldCollider : Component, IStrikeTarget
{
    bool stopChecking = true;
    bool startedHolding;
    public SceneObject outerCollider = null!;
    public HoldObject startNode = null!;
    public SceneObject innerCollider = null!;
    public HoldObject endNode = null!;
    public SceneObject bike = null!;
    public BoxCollider bikeWeaponCollider = null!;
    HoldIndicator? outerClock, innerClock;

    public bool IsArmed => !stopChecking;
    public bool IsHolding => startedHolding;

    protected override void OnFirstFrame()
    {
        outerClock = outerCollider.GetComponent<HoldIndicator>();
        innerClock = innerCollider.GetComponent<HoldIndicator>();
    }

    protected override void OnTriggerEntered(BoxCollider other)
    {
        if (other.Tag != "HitLine") return;
        var rider = CarController.instance;
        rider.AllowHold(this);
        stopChecking = false;
        rider.Targets.Add(this);
        // A key already down as the hold arrives is its press, not lost to the one-frame cut.
        rider.KeepHeldPress();
    }

    protected override void OnTriggerLeft(BoxCollider other)
    {
        if (other.Tag == "HitLine")
        {
            CarController.instance.Targets.Remove(this);
            return;
        }
        if (other.Tag != "Activator") return;
        var rider = CarController.instance;
        rider.Targets.Remove(this);
        rider.EndHold(this);
        // The span reaches well ahead of the start node, so the rider also leaves it by changing
        // lanes before the hold arrives: only a hold that has gone by is missed here.
        if (WeaponX() < endNode.Transform.Position.X) return;
        startNode.HoldMiss();
        endNode.HoldMiss();
    }

    float WeaponX() => bike.Transform.TransformPoint(new Vector3(bikeWeaponCollider.Offset, 0)).X;

    protected override void OnRemoved() => CarController.instance?.Targets.Remove(this);

    protected override void OnFrame()
    {
        var rider = CarController.instance;
        float weaponX = WeaponX();
        float pressWeaponX = weaponX + rider.StrikeLead;
        if (!stopChecking && rider.allowToHold && rider.StrikeAvailable && rider.Targets.IsNearest(this, pressWeaponX))
        {
            rider.UseStrike();
            rider.Targets.Remove(this);
            stopChecking = true;
            startedHolding = true;
            CalculateFirstNode(rider, pressWeaponX);
        }
        if (startedHolding && rider.allowToHold && !rider.attack && !rider.AttackHeld)
        {
            startedHolding = false;
            rider.EndHold(this);
            CalculateLastNode(rider.ReleaseTime);
        }
        // A hold in a lane the rider is not in never meets the hit line: its ends are missed once past the rider all the same.
        MissIfPassed(startNode, weaponX);
        MissIfPassed(endNode, weaponX);
    }

    static void MissIfPassed(HoldObject node, float weaponX)
    {
        if (!node.AlreadyHit && weaponX - node.Transform.Position.X > 1) node.HoldMiss();
    }

    public float TrackPlace => startNode.Transform.Position.X;

    /// <summary>
    /// Where the weapon point stands as the hold arms. A press is the hold's if it was made past
    /// it, or before it with the key still down there, whichever frame finds the hold armed.
    /// </summary>
    public float armedFromX = float.NegativeInfinity;

    public float StrikeDistance(float pressWeaponX) =>
        stopChecking || startNode.AlreadyHit || (pressWeaponX < armedFromX && !CarController.instance.HeldAt(armedFromX, pressWeaponX)) ? float.PositiveInfinity : MathF.Abs(startNode.Transform.Position.X - pressWeaponX);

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

    // The rings are read as they stood at the press and at the release, whatever frame sees them.
    void CalculateFirstNode(CarController rider, float pressWeaponX)
    {
        float scale = outerClock?.ScaleAt(rider.StrikeTime) ?? outerCollider.Transform.LocalScale.X;
        if (PressAccuracy(scale) is not { } accuracy) return;
        // A press the rings judge a hit has a timing too: the weapon point at the press against
        // the start node, as for a tap note; one they judge a miss has none.
        if (accuracy > 0) GameManager.instance.Timing.AddPress(pressWeaponX, startNode.Transform.Position.X, rider.speed);
        startNode.PlayerHoldSuccess(accuracy);
    }

    void CalculateLastNode(double releaseTime)
    {
        float scale = innerClock?.ScaleAt(releaseTime) ?? innerCollider.Transform.LocalScale.X;
        if (ReleaseAccuracy(scale) is { } accuracy) endNode.PlayerHoldSuccess(accuracy);
    }
}
