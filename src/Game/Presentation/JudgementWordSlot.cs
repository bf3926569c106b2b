using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The one place a judgement word ("PERFECT", "GOOD", "MISS") shows: each new word hides the one
/// before, so in a dense stretch they do not stack up or trail off behind the rider.
/// </summary>
public sealed class JudgementWordSlot : Component
{
    SceneObject? shown;

    public static JudgementWordSlot Create(Runtime rt) => rt.Create("JudgementWords").AddComponent<JudgementWordSlot>();

    public void Show(SceneObject word)
    {
        if (shown is not null && shown != word && !shown.IsRemoved) shown.SetActive(false);
        word.SetActive(true);
        shown = word;
    }
}
