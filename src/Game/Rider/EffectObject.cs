using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>A short-lived effect that removes its own object after its lifetime in game time.</summary>
public sealed class EffectObject : Component
{
    public float lifeTime = 0.3f;
    /// <summary>The effect's judgement word, if it has one, and the slot where only the newest word shows.</summary>
    public SceneObject? word;
    public JudgementWordSlot? wordSlot;
    /// <summary>The burst's picture, left undrawn for a player who wants no flashes; the word still says the judgement.</summary>
    public SpriteRenderer? burst;

    // At once, so the word before it is gone in the very frame this one shows.
    protected override void OnCreated()
    {
        // Copies are renewed rather than made anew: decided again on every strike.
        if (burst is not null) burst.Enabled = !Runtime.ReducesFlashes();
        if (word is not null) wordSlot?.Show(word);
    }

    protected override void OnFirstFrame() => Remove(Owner, lifeTime);
}
