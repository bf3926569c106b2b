/*
 * Checks how an animator changes state on triggers, booleans and exit times, and which mistakes
 * its builders reject. Each behaviour test builds a small state graph, sets parameters between
 * frames and steps the host, because a change shows only after the next step. The frame counts
 * rest on 0.125 s frames and on a state being at time 0 in the frame that enters it, so n frames
 * after a change the clip is at (n - 1) * 0.125 s.
 */
using static BeatRider.Engine.Tests.AnimationScene;

namespace BeatRider.Engine.Tests;

public class AnimatorTransitionTests
{
    static AnimatorDefinition JumpAndHurt() => new AnimatorDefinition.Builder()
        .State("Idle", Still("Idle"))
        .State("Jump", new AnimationClip.Builder("Jump", 0.5f).Event(0.5f, "Landed").Build())
        .State("Hurt", Still("Hurt"))
        .Trigger("Jump")
        .Trigger("Hit")
        .Transition("Idle", "Jump", trigger: "Jump")
        .Transition("Idle", "Hurt", trigger: "Hit")
        .Transition("Jump", "Idle", exitTime: 1)
        .Default("Idle")
        .Build();

    [Fact]
    public void Trigger_switches_state_once_and_is_consumed_and_the_finished_clip_returns_after_its_last_event()
    {
        var (host, animator, hero) = Create(JumpAndHurt());
        host.Step();
        animator.SetTrigger("Jump");
        host.Step();
        Assert.Equal("Jump", animator.CurrentStateName);

        host.Step(4); // 0.5 s: the clip ends, its end event fires, then the exit-time transition
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(["Landed"], hero.GetComponent<EventRecorder>()!.Calls);

        // A trigger that was still set would start a second jump from Idle within these frames.
        host.Step(3);
        Assert.True(animator.IsInState("Idle"), "the trigger was used up by the first jump");
    }

    [Theory]
    [InlineData(false, "Hurt")]
    [InlineData(true, "Idle")]
    public void Trigger_set_where_no_transition_uses_it_waits_for_one_unless_reset(bool reset, string expected)
    {
        var (host, animator, _) = Create(JumpAndHurt());
        host.Step();
        animator.SetTrigger("Jump");
        host.Step();
        animator.SetTrigger("Hit"); // Jump has no transition on Hit
        host.Step();
        if (reset) animator.ResetTrigger("Hit");

        // Jump is at 0.125 s here. Three frames bring it to 0.5 s and back to Idle, and the fourth
        // lets a Hit that is still waiting move on to Hurt. With only three frames both rows would
        // end in Idle.
        host.Step(4);
        Assert.Equal(expected, animator.CurrentStateName);
    }

    [Theory]
    [InlineData(false, true, true, "Air", "Air")]
    [InlineData(true, false, true, "Ground", "Ground")]
    [InlineData(true, true, false, "Ground", "Ground")]
    [InlineData(true, true, true, "Ground", "Attack")] // one transition per frame
    public void Boolean_and_trigger_conditions_must_all_hold(bool grounded, bool armed, bool attack, string afterOneFrame, string afterTwo)
    {
        var definition = new AnimatorDefinition.Builder()
            .State("Air", Still("Air"))
            .State("Ground", Still("Ground"))
            .State("Attack", Still("Attack"))
            .Bool("Grounded")
            .Bool("Armed", defaultValue: true)
            .Trigger("Attack")
            .Transition("Air", "Ground", ifTrue: "Grounded")
            .Transition("Ground", "Air", ifFalse: "Grounded")
            .Transition("Ground", "Attack", trigger: "Attack", ifTrue: "Armed")
            .Build();
        var (host, animator, _) = Create(definition);
        host.Step();
        // Read before any SetBool call, so the value can only come from the definition's default.
        Assert.True(animator.GetBool("Armed"));

        animator.SetBool("Grounded", grounded);
        animator.SetBool("Armed", armed);
        // In the row with Armed false the trigger alone must not leave Ground, and in the row
        // without a trigger Armed alone must not either.
        if (attack) animator.SetTrigger("Attack");
        host.Step();
        Assert.Equal(afterOneFrame, animator.CurrentStateName);
        // With all three set, the first frame goes from Air to Ground and only this one reaches
        // Attack.
        host.Step();
        Assert.Equal(afterTwo, animator.CurrentStateName);
        // A boolean keeps its value after a transition has used it, unlike a trigger.
        Assert.Equal(grounded, animator.GetBool("Grounded"));
    }

    [Theory]
    [InlineData(false, 0.5f, 5)]
    [InlineData(false, 1f, 9)]
    [InlineData(true, 1f, 9)]
    [InlineData(true, 1.5f, 13)]
    public void Exit_time_switches_in_the_frame_the_source_reaches_it(bool loop, float exitTime, int frame)
    {
        // No default is named, so the animator starts in the first state added, Windup.
        var definition = new AnimatorDefinition.Builder()
            .State("Windup", Slide("Windup", 1, loop))
            .State("Strike", Still("Strike"))
            .Transition("Windup", "Strike", exitTime: exitTime)
            .Build();
        var (host, animator, _) = Create(definition);

        // Exit time is counted in clip lengths, and frame n shows the 1 s clip at (n - 1) * 0.125
        // s. An exit time of 0.5 is thus reached in frame 5 and 1 in frame 9. The looping clip
        // reaches 1.5 in frame 13, halfway through its second round, so the count goes on across
        // loops. Checking the frame before as well catches a switch that comes too early.
        host.Step(frame - 1);
        Assert.Equal("Windup", animator.CurrentStateName);
        host.Step();
        Assert.Equal("Strike", animator.CurrentStateName);
    }

    [Fact]
    public void From_any_state_a_trigger_restarts_the_state_but_a_boolean_does_not()
    {
        var definition = new AnimatorDefinition.Builder()
            .State("Idle", Still("Idle"))
            .State("Hit", Slide("Hit"))
            .State("Dead", Slide("Dead", loop: true))
            .Trigger("Hit")
            .Bool("Dying")
            .TransitionFromAny("Hit", trigger: "Hit")
            .TransitionFromAny("Dead", ifTrue: "Dying")
            .Transition("Hit", "Idle", exitTime: 1)
            .Build();
        var (host, animator, _) = Create(definition);
        host.Step();
        animator.SetTrigger("Hit");
        // The first of these frames enters Hit at time 0 and the other three add 0.375 s of its 1
        // s clip. Eighths are exact in binary, so the times can be compared without a tolerance.
        host.Step(4);
        Assert.Equal(("Hit", 0.375f), (animator.CurrentStateName, animator.NormalizedTime));

        animator.SetTrigger("Hit");
        host.Step();
        Assert.Equal(("Hit", 0f), (animator.CurrentStateName, animator.NormalizedTime));

        animator.SetBool("Dying", true);
        // Dying stays true in all four frames. If it entered Dead anew each time, the time would
        // still be 0; 0.375 shows a single entry followed by three frames of play.
        host.Step(4);
        Assert.Equal(("Dead", 0.375f), (animator.CurrentStateName, animator.NormalizedTime));
    }

    /// <summary>
    /// Each entry is a delegate, so its exception is thrown inside the test and not while the data
    /// is being listed. The entries that end without Build expect the faulty builder call itself to
    /// throw; the others expect it by the time Build returns.
    /// </summary>
    public static TheoryData<string, Action> Mistakes => new()
    {
        { "unknown state", () => new AnimatorDefinition.Builder().State("A", Still("A")).Transition("A", "B", exitTime: 1).Build() },
        { "unknown parameter", () => new AnimatorDefinition.Builder().State("A", Still("A")).Transition("A", "A", trigger: "Go").Build() },
        { "trigger tested as a boolean", () => new AnimatorDefinition.Builder().State("A", Still("A")).Trigger("Go").Transition("A", "A", ifTrue: "Go").Build() },
        { "no condition", () => new AnimatorDefinition.Builder().State("A", Still("A")).State("B", Still("B")).Transition("A", "B").Build() },
        { "exit time past the end", () => new AnimatorDefinition.Builder().State("A", Slide("A")).State("B", Still("B")).Transition("A", "B", exitTime: 2).Build() },
        { "unknown default", () => new AnimatorDefinition.Builder().State("A", Still("A")).Default("B").Build() },
        { "state defined twice", () => new AnimatorDefinition.Builder().State("A", Still("A")).State("A", Still("A")) },
        { "negative speed", () => new AnimatorDefinition.Builder().State("A", Still("A"), speed: -1) },
        { "keys going backwards", () => new AnimationClip.Builder("C", 1).Alpha("", (0.5f, 1), (0.25f, 0)) },
        { "event outside the clip", () => new AnimationClip.Builder("C", 1).Event(1.5f, "Ping") },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void Definition_mistakes_fail_when_building(string mistake, Action build)
    {
        // ThrowsAny also accepts subclasses such as ArgumentOutOfRangeException, which Throws
        // would refuse.
        var error = Assert.ThrowsAny<ArgumentException>(build);
        Assert.False(string.IsNullOrEmpty(error.Message), mistake);
    }
}
