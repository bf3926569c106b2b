using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>A short-lived effect that removes its own object after its lifetime in game time.</summary>
public sealed class EffectObject : Component
{
    public float lifeTime = 0.3f;
    /// <summary>The effect's judgement word, if it has one, and the slot where only the newest word shows.</summary>
    public SceneObject? word;
    public JudgementWordSlot? wordSlot;

    // At once, so the word before it is gone in the very frame this one shows.
    protected override void OnCreated()
    {
        if (word is not null) wordSlot?.Show(word);
    }

    protected override void OnFirstFrame() => Remove(Owner, lifeTime);
}
