using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// A tap note. While its volume overlaps the hit line and the rider attacks, it judges itself
/// by its distance from the line (normal, good or perfect), reports to the level state, shows
/// its effect and flashes; a note that gets more than a unit past the line unjudged is a miss.
/// Two notes at the same point of the track are twins: at most one miss counts for the pair.
/// </summary>
public sealed class NodeObject : Component
{
    public bool canBePressed;
    public bool moveY;
    public bool instantiateObject;
    public SceneObject? explosionObject;
    public SceneObject hitEffect = null!;
    public SceneObject goodEffect = null!;
    public SceneObject perfectEffect = null!;
    public SceneObject missEffect = null!;
    float bikePosX;
    bool alreadyHit;
    bool alreadyMissed;
    public SceneObject bike = null!;
    public BoxCollider bikeWeaponCollider = null!;
    public BoxCollider hitLineCollider = null!;
    Vector3 effectPosition;
    public float destroyNodeTime = 1;
    float hitLinePosition;
    readonly float normalThreshold_vert = 0.35f;
    readonly float goodThreshold_vert = 0.25f;
    readonly float missThreshold_vert = 0.8f;
    readonly float normalThreshold_hori = 0.25f;
    readonly float goodThreshold_hori = 0.15f;
    readonly float missThreshold_hori = 0.6f;
    SpriteRenderer nodeSpriteRenderer = null!;
    Material? whiteMaterial;
    Material defaultMaterial = Material.Default;
    public bool hasTwin;
    NodeObject? twin;
    public bool dontDestroyObject;

    public bool AlreadyHit => alreadyHit;
    public bool AlreadyMissed => alreadyMissed;
    public NodeObject? Twin => twin;

    protected override void OnFirstFrame()
    {
        nodeSpriteRenderer = Owner.GetComponent<SpriteRenderer>()!;
        whiteMaterial = Runtime.Resources.Load<Material>("Materials/WhiteFlash");
        defaultMaterial = nodeSpriteRenderer.Material;
        if (hasTwin) FindMyTwin();
    }

    protected override void OnTriggerEntered(BoxCollider other)
    {
        if (other.Tag == "HitLine") canBePressed = true;
    }

    protected override void OnTriggerLeft(BoxCollider other)
    {
        if (other.Tag == "HitLine" && !alreadyHit)
        {
            canBePressed = false;
            CarController.instance.SmallDamageHealth();
        }
    }

    protected override void OnFrame()
    {
        var rider = CarController.instance;
        var weapon = bike.Transform.TransformPoint(new Vector3(bikeWeaponCollider.Offset, 0));
        bikePosX = weapon.X;
        var line = hitLineCollider.Transform.Position;
        float lineY = line.Y;
        if (!moveY) hitLinePosition = line.X;

        if (canBePressed && rider.attack) Judge(rider, lineY);

        if (!alreadyHit && !alreadyMissed && IsPastLine(lineY)) HandleMiss(rider);
    }

    void Judge(CarController rider, float lineY)
    {
        rider.attackCounter = 0;
        Owner.GetComponent<Animator>()?.SetTrigger("Destroy");
        alreadyHit = true;
        canBePressed = false;
        var riderPos = bike.Transform.Position;
        effectPosition = new Vector3(bikePosX, riderPos.Y + 1, riderPos.Z);

        var effect = hitEffect;
        switch (Outcome(lineY))
        {
            case HitOutcome.Normal: GameManager.instance.NormalHit(); break;
            case HitOutcome.Good: GameManager.instance.GoodHit(); effect = goodEffect; break;
            case HitOutcome.Perfect: GameManager.instance.PerfectHit(); effect = perfectEffect; break;
        }
        Instantiate(effect, effectPosition, effect.Transform.Rotation);

        if (moveY && hasTwin && twin is not null) twin.MarkHandled();

        if (whiteMaterial is not null) nodeSpriteRenderer.Material = whiteMaterial;
        Invoke(nameof(ResetMaterial), 0.1f);
        if (instantiateObject) CreateExplosionObject();
        if (!dontDestroyObject) Remove(Owner, destroyNodeTime);
    }

    /// <summary>The window the note is in, tested normal first, then good, then perfect.</summary>
    public HitOutcome Outcome(float lineY)
    {
        var p = Transform.Position;
        if (moveY)
        {
            float d = MathF.Abs(p.Y - lineY);
            if (normalThreshold_vert < d && d <= missThreshold_vert) return HitOutcome.Normal;
            if (goodThreshold_vert < d && d <= normalThreshold_vert) return HitOutcome.Good;
            // Dead on the line is perfect too: a strike there must not consume the note for nothing.
            if (0 <= d && d <= goodThreshold_vert) return HitOutcome.Perfect;
            return HitOutcome.None;
        }
        float dLine = MathF.Abs(p.X - hitLinePosition);
        float dWeapon = MathF.Abs(p.X - bikePosX);
        if (normalThreshold_hori < dLine && dLine <= missThreshold_hori) return HitOutcome.Normal;
        if (goodThreshold_hori < dWeapon && dWeapon <= normalThreshold_hori) return HitOutcome.Good;
        if (0 <= dWeapon && dWeapon <= goodThreshold_hori) return HitOutcome.Perfect;
        return HitOutcome.None;
    }

    bool IsPastLine(float lineY) => moveY
        ? lineY - Transform.Position.Y > 1
        : bikePosX - Transform.Position.X > 1;

    void HandleMiss(CarController rider)
    {
        var gm = GameManager.instance;
        if (moveY)
        {
            if (twin is null) ReportMiss(gm, rider, takeHealth: true);
            else if (!IsCloserToPlayer()) twin.MarkHandled();
            else if (!twin.alreadyHit) ReportMiss(gm, rider, takeHealth: true);
        }
        else
        {
            if (twin is null || IsCloserToPlayer()) ReportMiss(gm, rider, takeHealth: false);
            else twin.MarkHandled();
        }
        alreadyMissed = true;
        if (!dontDestroyObject) Remove(Owner, destroyNodeTime);
    }

    void ReportMiss(GameManager gm, CarController rider, bool takeHealth)
    {
        gm.NoteMissed();
        Instantiate(missEffect, Transform.Position, missEffect.Transform.Rotation);
        if (takeHealth) rider.SmallDamageHealth();
    }

    /// <summary>The twin takes over: this note can no longer count as missed nor cost health on leaving.</summary>
    void MarkHandled()
    {
        alreadyHit = true;
        alreadyMissed = true;
    }

    public void ResetMaterial() => nodeSpriteRenderer.Material = defaultMaterial;

    void CreateExplosionObject()
    {
        if (explosionObject is null) return;
        Instantiate(explosionObject, Transform.Position, explosionObject.Transform.Rotation);
    }

    NodeObject? FindMyTwin()
    {
        twin = null;
        var me = Transform.Position;
        foreach (var other in GameManager.instance.nodeList)
        {
            if (other == this || other.IsRemoved) continue;
            var p = other.Transform.Position;
            if (moveY ? p.Y == me.Y : p.X == me.X)
            {
                twin = other;
                break;
            }
        }
        return twin;
    }

    bool IsCloserToPlayer()
    {
        var rider = bike.Transform.Position;
        var me = Transform.Position;
        var other = twin!.Transform.Position;
        return moveY
            ? MathF.Abs(me.X - rider.X) < MathF.Abs(other.X - rider.X)
            : MathF.Abs(me.Y - rider.Y) < MathF.Abs(other.Y - rider.Y);
    }
}

public enum HitOutcome { None, Normal, Good, Perfect }
