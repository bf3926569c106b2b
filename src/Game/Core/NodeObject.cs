using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// A tap note. While its volume overlaps the hit line and the rider attacks, it judges itself
/// by its distance from the line (normal, good or perfect), reports to the level state, shows
/// its effect and flashes; a note that gets more than a unit past the line unjudged is a miss.
/// A press judges one note only, the one nearest to it on the line, measured where things stood
/// at the press. Two notes at the same point of the track are twins, one chord: it counts once,
/// as the hit on either or as one miss. A note far ahead of the line waits in the rider's
/// <see cref="NoteApproach"/>, without per-frame steps and with its volume held out of the
/// physics, until the rider comes near; a judged one takes no steps.
/// </summary>
public sealed class NodeObject : Component, IStrikeTarget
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
    const float normalThreshold_vert = 0.35f;
    const float goodThreshold_vert = 0.25f;
    const float missThreshold_vert = 0.8f;
    const float normalThreshold_hori = 0.25f;
    const float goodThreshold_hori = 0.15f;
    const float missThreshold_hori = 0.6f;
    SpriteRenderer nodeSpriteRenderer = null!;
    BoxCollider? volume;
    Material? whiteMaterial;
    Material defaultMaterial = Material.Default;
    public bool hasTwin;
    NodeObject? twin;
    public bool dontDestroyObject;
    bool healthTaken;

    public bool AlreadyHit => alreadyHit;
    public bool AlreadyMissed => alreadyMissed;
    public NodeObject? Twin => twin;

    /// <summary>The windows <see cref="Outcome(float)"/> judges by: seen from above (<paramref name="topView"/>) or from the side.</summary>
    public static HitWindows Windows(bool topView) => topView
        ? new HitWindows(goodThreshold_vert, normalThreshold_vert, missThreshold_vert)
        : new HitWindows(goodThreshold_hori, normalThreshold_hori, missThreshold_hori);

    protected override void OnFirstFrame()
    {
        nodeSpriteRenderer = Owner.GetComponent<SpriteRenderer>()!;
        volume = Owner.GetComponent<BoxCollider>();
        whiteMaterial = Runtime.Resources.Load<Material>("Materials/WhiteFlash");
        defaultMaterial = nodeSpriteRenderer.Material;
        if (hasTwin) twin = GameManager.instance.TwinOf(this);
    }

    protected override void OnTriggerEntered(BoxCollider other)
    {
        if (other.Tag != "HitLine") return;
        Wake();
        canBePressed = true;
        if (!alreadyHit && !alreadyMissed) CarController.instance.Targets.Add(this);
    }

    protected override void OnTriggerLeft(BoxCollider other)
    {
        if (other.Tag != "HitLine") return;
        CarController.instance.Targets.Remove(this);
        if (alreadyHit) return;
        canBePressed = false;
        // Only a note the line has left behind costs health: one the rider steers away from (on
        // the way to another lane, or to the other twin of a chord) can still come back or be missed.
        if (!LineExit.LeftBehind(Owner.GetComponent<BoxCollider>(), other, moveY)) return;
        // Leaving the line unhit costs health once, however often the rider goes in and out of the lane.
        if (healthTaken) return;
        healthTaken = true;
        CarController.instance.SmallDamageHealth();
    }

    protected override void OnRemoved() => CarController.instance?.Targets.Remove(this);

    protected override void OnFrame()
    {
        var rider = CarController.instance;
        // The ride ends where the rider fell: what the road still carries past is judged no more,
        // or a slower frame rate, moving further in the frame of the fall, would count more misses.
        if (rider.IsDead) return;
        bikePosX = WeaponX();
        var line = hitLineCollider.Transform.Position;
        float lineY = line.Y;
        if (!moveY) hitLinePosition = line.X;

        if (canBePressed && !alreadyHit && !alreadyMissed && rider.StrikeAvailable) TryJudge(rider, lineY);

        if (!alreadyHit && !alreadyMissed && IsPastLine(lineY)) HandleMiss(rider);

        // Judged, there is nothing left to do each frame; far ahead, nothing yet.
        if (alreadyHit || alreadyMissed) StepsEachFrame = false;
        // Far ahead, nothing of the rider can reach its volume either: it leaves the physics too.
        else if (!canBePressed && rider.Approach.Wait(this, hitLineCollider.Transform) && volume is not null) volume.HeldOut = true;
    }

    /// <summary>
    /// The rider came near (or the note touched the line): its steps start again, and its volume
    /// is back in the physics, from where the weapon point and the line stand now, as its own
    /// step would have found them.
    /// </summary>
    internal void Wake()
    {
        if (StepsEachFrame || alreadyHit || alreadyMissed) return;
        StepsEachFrame = true;
        if (volume is not null) volume.HeldOut = false;
        bikePosX = WeaponX();
        if (!moveY) hitLinePosition = hitLineCollider.Transform.Position.X;
    }

    public float TrackPlace => moveY ? Transform.Position.Y : Transform.Position.X;

    float WeaponX() => bike.Transform.TransformPoint(new Vector3(bikeWeaponCollider.Offset, 0)).X;

    public float StrikeDistance(float pressWeaponX)
    {
        if (alreadyHit || alreadyMissed || !canBePressed) return float.PositiveInfinity;
        float shift = pressWeaponX - bikePosX;
        var lineY = hitLineCollider.Transform.Position.Y;
        if (Outcome(lineY, hitLinePosition + shift, pressWeaponX) == HitOutcome.None) return float.PositiveInfinity;
        return moveY ? MathF.Abs(Transform.Position.Y - lineY) : MathF.Abs(Transform.Position.X - pressWeaponX);
    }

    /// <summary>
    /// Judges the press if this note lay nearest to it of all on the line and within a window;
    /// otherwise the press is left to the note that did (it judges in its own step).
    /// </summary>
    void TryJudge(CarController rider, float lineY)
    {
        // Where the weapon point and the line stood at the press, ahead of where they stand now
        // (along x in side view, along y for notes seen from above).
        float lead = rider.StrikeLead;
        float shift = moveY ? 0 : lead;
        float pressWeaponX = bikePosX + shift;
        if (!rider.Targets.IsNearest(this, pressWeaponX)) return;
        var outcome = Outcome(moveY ? lineY + lead : lineY, hitLinePosition + shift, pressWeaponX);
        if (outcome == HitOutcome.None) return;
        // The press's timing: where it reached (the weapon point, or the line seen from above) against the note.
        GameManager.instance.Timing.AddPress(moveY ? lineY + lead : pressWeaponX, moveY ? Transform.Position.Y : Transform.Position.X, rider.speed);

        rider.UseStrike();
        rider.Targets.Remove(this);
        rider.attackCounter = 0;
        NoteAnimation.Break(Owner);
        alreadyHit = true;
        canBePressed = false;
        var riderPos = bike.Transform.Position;
        effectPosition = new Vector3(bikePosX, riderPos.Y + 1, riderPos.Z);

        var effect = hitEffect;
        switch (outcome)
        {
            case HitOutcome.Normal: GameManager.instance.NormalHit(); break;
            case HitOutcome.Good: GameManager.instance.GoodHit(); effect = goodEffect; break;
            case HitOutcome.Perfect: GameManager.instance.PerfectHit(); effect = perfectEffect; break;
        }
        Instantiate(effect, effectPosition, effect.Transform.Rotation);

        // A chord is one note: striking either twin settles the other, in whichever lane the rider goes next.
        if (hasTwin && twin is not null) twin.MarkHandled();

        if (whiteMaterial is not null && !Runtime.ReducesFlashes()) nodeSpriteRenderer.Material = whiteMaterial;
        Invoke(nameof(ResetMaterial), 0.1f);
        if (instantiateObject) CreateExplosionObject();
        // A hit on a note seen from above pushes the boss back a little.
        if (moveY && BossCharacter.InScene) BossCharacter.instance.MoveFurther(0);
        if (!dontDestroyObject) Remove(Owner, destroyNodeTime);
    }

    /// <summary>The window the note is in, tested normal first, then good, then perfect.</summary>
    public HitOutcome Outcome(float lineY) => Outcome(lineY, hitLinePosition, bikePosX);

    HitOutcome Outcome(float lineY, float lineX, float weaponX)
    {
        var p = Transform.Position;
        // Dead on the line is the best strike there is, not a strike outside every window.
        if (moveY)
        {
            float d = Measured(p.Y - lineY);
            if (normalThreshold_vert < d && d <= missThreshold_vert) return HitOutcome.Normal;
            if (goodThreshold_vert < d && d <= normalThreshold_vert) return HitOutcome.Good;
            if (d <= goodThreshold_vert) return HitOutcome.Perfect;
            return HitOutcome.None;
        }
        float dLine = Measured(p.X - lineX);
        float dWeapon = Measured(p.X - weaponX);
        if (normalThreshold_hori < dLine && dLine <= missThreshold_hori) return HitOutcome.Normal;
        if (goodThreshold_hori < dWeapon && dWeapon <= normalThreshold_hori) return HitOutcome.Good;
        if (dWeapon <= goodThreshold_hori) return HitOutcome.Perfect;
        return HitOutcome.None;
    }

    /// <summary>
    /// A distance to a thousandth of a unit (a fraction of a millisecond): where the press was is
    /// worked out from different frames at different frame rates, so its last bits differ, and a
    /// press right at a window's edge must fall on the same side of it every time.
    /// </summary>
    static float Measured(float offset) => MathF.Round(MathF.Abs(offset) * 1000f) / 1000f;

    bool IsPastLine(float lineY) => moveY
        ? lineY - Transform.Position.Y > 1
        : bikePosX - Transform.Position.X > 1;

    /// <summary>
    /// Counts the miss once: for a chord, the first twin to pass reports it for both (the other
    /// is settled), and a chord already struck reports nothing.
    /// </summary>
    void HandleMiss(CarController rider)
    {
        rider.Targets.Remove(this);
        if (twin is null || !(twin.alreadyHit || twin.alreadyMissed))
        {
            GameManager.instance.NoteMissed();
            var at = twin is not null && !IsCloserToPlayer() ? twin.Transform.Position : Transform.Position;
            Instantiate(missEffect, at, missEffect.Transform.Rotation);
            // Top-down notes cost their health here; side-view ones as they leave the line.
            if (moveY && !healthTaken)
            {
                healthTaken = true;
                rider.SmallDamageHealth();
            }
        }
        twin?.MarkHandled();
        alreadyMissed = true;
        if (!dontDestroyObject) Remove(Owner, destroyNodeTime);
    }

    /// <summary>The twin takes over: this note can no longer be judged, count as missed nor cost health on leaving.</summary>
    void MarkHandled()
    {
        alreadyHit = true;
        alreadyMissed = true;
        canBePressed = false;
        StepsEachFrame = false;
        CarController.instance.Targets.Remove(this);
    }

    public void ResetMaterial() => nodeSpriteRenderer.Material = defaultMaterial;

    void CreateExplosionObject()
    {
        if (explosionObject is null) return;
        Instantiate(explosionObject, Transform.Position, explosionObject.Transform.Rotation);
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
