using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>The start or end node of a hold note: judged once, by the hold collider or as a miss.</summary>
public sealed class HoldObject : Component
{
    bool alreadyHit;
    SpriteRenderer nodeSpriteRenderer = null!;
    Material? whiteMaterial;
    Material defaultMaterial = Material.Default;
    public SceneObject missEffect = null!;
    public SceneObject hitEffect = null!;
    public SceneObject goodEffect = null!;
    public SceneObject perfectEffect = null!;

    public bool AlreadyHit => alreadyHit;

    protected override void OnFirstFrame()
    {
        nodeSpriteRenderer = Owner.GetComponent<SpriteRenderer>()!;
        whiteMaterial = Runtime.Resources.Load<Material>("Materials/WhiteFlash");
        defaultMaterial = nodeSpriteRenderer.Material;
    }

    public void PlayerHoldSuccess(int accuracy)
    {
        if (alreadyHit) return;
        alreadyHit = true;
        NodeFlashWhite();
        NoteAnimation.Break(Owner);
        var gm = GameManager.instance;
        SceneObject effect;
        switch (accuracy)
        {
            case 1: gm.NormalHit(); effect = hitEffect; break;
            case 0: gm.NoteMissed(); effect = missEffect; break;
            case 2: gm.GoodHit(); effect = goodEffect; break;
            default: gm.PerfectHit(); effect = perfectEffect; break;
        }
        Instantiate(effect, Transform.Position, effect.Transform.Rotation);
        Log.Info("hold success");
        Remove(Owner, 1f);
    }

    public void HoldMiss()
    {
        if (alreadyHit) return;
        Log.Info("hold miss");
        GameManager.instance.NoteMissed();
        Instantiate(missEffect, Transform.Position, missEffect.Transform.Rotation);
        alreadyHit = true;
    }

    // A node the rider steers away from on the way to another lane is not missed: it may still be
    // played, and one that goes by unplayed is missed by its hold as it passes the weapon point.
    protected override void OnTriggerLeft(BoxCollider other)
    {
        if (other.Tag == "HitLine" && LineExit.LeftBehind(Owner.GetComponent<BoxCollider>(), other, alongY: false)) HoldMiss();
    }

    void NodeFlashWhite()
    {
        if (whiteMaterial is not null && !Runtime.ReducesFlashes()) nodeSpriteRenderer.Material = whiteMaterial;
        Invoke(nameof(ResetMaterial), 0.1f);
    }

    void ResetMaterial() => nodeSpriteRenderer.Material = defaultMaterial;
}
