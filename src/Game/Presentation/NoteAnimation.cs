using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// A kind of note's look: its sprite while it waits, and the animation that breaks it apart once
/// it is judged. A waiting note has nothing of its own to animate (its pulse is the level's, in
/// <see cref="NoteLook"/>), so its animator stands off until the note breaks: hundreds of notes
/// in view cost a frame nothing for their looks.
/// </summary>
public sealed class NoteAnimation(Sprite idle, AnimatorDefinition breaking)
{
    public const string BreakState = "Destroy";

    public Sprite Idle { get; } = idle;

    /// <summary>Gives the note on the renderer's object this look, waiting.</summary>
    public void Attach(SpriteRenderer renderer)
    {
        renderer.Sprite = Idle;
        var animator = renderer.Owner.AddComponent<Animator>();
        animator.Definition = breaking;
        animator.Enabled = false;
    }

    /// <summary>Breaks the note apart (a note with no such look is left as it is).</summary>
    public static void Break(SceneObject note)
    {
        if (note.GetComponent<Animator>() is not { } animator) return;
        animator.Enabled = true;
        animator.Play(BreakState);
    }
}
