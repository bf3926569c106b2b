/*
 * Checks when an animator that has reached the end of its clip writes to its object again. Both
 * tests step a headless host until the 0.5 s clip holds at x = 10, disturb that, then read x after
 * three more frames to tell a restart from a hold. Frames last 0.125 s, and a newly entered clip
 * spends its first frame at time 0.
 */
using System.Numerics;
using static BeatRider.Engine.Tests.AnimationScene;

namespace BeatRider.Engine.Tests;

public class AnimatorHoldTests
{
    /// <summary>
    /// Both clips make the same movement, so x cannot tell the states apart and the state name has
    /// to be checked too.
    /// </summary>
    static AnimatorDefinition OutAndAgain() => new AnimatorDefinition.Builder()
        .State("Out", Slide("Out", 0.5f))
        .State("Again", Slide("Again", 0.5f))
        .Trigger("Go")
        .Bool("Flag")
        .Transition("Out", "Again", trigger: "Go")
        .Transition("Out", "Again", ifTrue: "Flag")
        .Default("Out")
        .Build();

    public enum Nudge { None, Trigger, Bool, Play, Reenabled, Reactivated }

    [Theory]
    // Held at the end of its clip the animator leaves the object alone; what it is told, or a frame it missed, brings it back.
    [InlineData(Nudge.None, "Out", 3f)]
    [InlineData(Nudge.Trigger, "Again", 5f)]
    [InlineData(Nudge.Bool, "Again", 5f)]
    [InlineData(Nudge.Play, "Out", 5f)]
    [InlineData(Nudge.Reenabled, "Out", 10f)]
    [InlineData(Nudge.Reactivated, "Out", 10f)]
    public void An_animator_held_at_the_end_of_its_clip_takes_up_again_when_told_or_after_a_missed_frame(Nudge nudge, string state, float x)
    {
        var (host, animator, hero) = Create(OutAndAgain());
        host.Step(6); // past the clip's 0.5 s: held at x = 10
        Assert.Equal(10f, hero.Transform.LocalPosition.X);

        // Switched off before the step, so that a whole frame passes without the animator.
        if (nudge == Nudge.Reenabled) animator.Enabled = false;
        if (nudge == Nudge.Reactivated) hero.SetActive(false);
        host.Step();
        // x = 3 lasts only if nothing writes it. A rewritten end pose gives 10, and a clip started
        // afresh gives 5 on its third frame, 0.25 s into 0.5 s.
        hero.Transform.LocalPosition = new Vector3(3, 0, 0);
        switch (nudge)
        {
            case Nudge.Trigger: animator.SetTrigger("Go"); break;
            case Nudge.Bool: animator.SetBool("Flag", true); break;
            case Nudge.Play: animator.Play("Out"); break;
            case Nudge.Reenabled: animator.Enabled = true; break;
            case Nudge.Reactivated: hero.SetActive(true); break;
        }
        host.Step(3);

        Assert.Equal(state, animator.CurrentStateName);
        Assert.Equal(x, hero.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void A_renewed_copy_whose_animator_held_its_end_plays_its_clip_again_from_the_start()
    {
        var host = new HeadlessHost(frameSeconds: Frame);
        var template = new SceneObject("Burst") { ReuseCopies = true };
        template.AddComponent<Animator>().Definition = OutAndAgain();
        SceneObject first = null!;
        host.Load(rt => first = rt.Instantiate(template, Vector3.Zero, 0));
        host.Step(6);
        Assert.Equal(10f, first.Transform.LocalPosition.X);
        host.Runtime.Remove(first);
        host.Step();

        var again = host.Runtime.Instantiate(template, Vector3.Zero, 0);
        Assert.Same(first, again);
        host.Step(3);
        // An animator still holding its end could not be halfway along the slide.
        Assert.Equal(5f, again.Transform.LocalPosition.X, 4);
    }
}
