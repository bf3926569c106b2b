using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>What every note of a level is given: how it is drawn, and the effect templates it copies when judged (each removes itself after its burst).</summary>
public sealed class EffectTemplates
{
    public EffectTemplates(GameAnimations animations, JudgementWordSlot words, NoteLook look)
    {
        Look = look;
        bool topView = look.AlongY;
        // Seen from the side the word rises behind the line and above it; seen from above, where the
        // notes come down the road, it sinks beside the bike, behind the line.
        var (from, to) = topView
            ? (new Vector3(-2.2f, -0.2f, 0), new Vector3(-2.2f, -0.7f, 0))
            : (BurstOffset + new Vector3(0, 0.9f, 0), BurstOffset + new Vector3(0, 1.6f, 0));
        Hit = Effect("HitEffect", "hit", null, animations, words, from, to);
        Good = Effect("GoodEffect", "good", "text_good", animations, words, from, to);
        Perfect = Effect("PerfectEffect", "perfect", "text_perfect", animations, words, from, to);
        Miss = Effect("MissEffect", "miss", "text_miss", animations, words, from, to);
    }

    /// <summary>A tap note on its object, aimed at the rider's weapon point and hit line, with these effects.</summary>
    public NodeObject Note(SceneObject o, SceneObject bike, BoxCollider weapon, BoxCollider hitLine, bool moveY, bool twin)
    {
        Look.Attach(o.GetComponent<SpriteRenderer>()!, hitLine.Transform);
        var n = o.AddComponent<NodeObject>();
        n.moveY = moveY;
        n.hasTwin = twin;
        n.bike = bike;
        n.bikeWeaponCollider = weapon;
        n.hitLineCollider = hitLine;
        (n.hitEffect, n.goodEffect, n.perfectEffect, n.missEffect) = (Hit, Good, Perfect, Miss);
        return n;
    }

    /// <summary>An end of a hold note on its object, with these effects.</summary>
    public HoldObject HoldEnd(SceneObject o)
    {
        var node = o.AddComponent<HoldObject>();
        (node.hitEffect, node.goodEffect, node.perfectEffect, node.missEffect) = (Hit, Good, Perfect, Miss);
        return node;
    }

    /// <summary>The note speed and size the notes are drawn with.</summary>
    public NoteLook Look { get; }

    public SceneObject Hit { get; }
    public SceneObject Good { get; }
    public SceneObject Perfect { get; }
    public SceneObject Miss { get; }

    /// <summary>
    /// Bursts and words stand behind the line and above it, over the bike's front, so that they
    /// never hide the hit point or the notes coming at it.
    /// </summary>
    public static readonly Vector3 BurstOffset = new(-1.3f, 0.6f, 0);

    static SceneObject Effect(string name, string frames, string? word, GameAnimations animations, JudgementWordSlot words, Vector3 wordFrom, Vector3 wordTo)
    {
        const float burst = 0.35f, seconds = 0.6f;
        // A burst is copied on every strike: removed ones are renewed rather than made anew.
        var o = new SceneObject(name) { ReuseCopies = true };
        var sprite = new SceneObject("Burst");
        sprite.SetParent(o, keepWorldPosition: false);
        sprite.Transform.LocalPosition = BurstOffset;
        var burstRenderer = sprite.AddComponent<SpriteRenderer>();
        burstRenderer.SortingOrder = 30;
        SceneObject? label = null;
        if (word is not null)
        {
            label = new SceneObject("Label");
            label.SetParent(o, keepWorldPosition: false);
            label.AddComponent<SpriteRenderer>().SortingOrder = 31;
        }
        o.AddComponent<Animator>().Definition = animations.Burst(frames, burst, seconds, word, "Burst", wordFrom, wordTo);
        var effect = o.AddComponent<EffectObject>();
        (effect.lifeTime, effect.word, effect.wordSlot, effect.burst) = (seconds, label, words, burstRenderer);
        return o;
    }
}
