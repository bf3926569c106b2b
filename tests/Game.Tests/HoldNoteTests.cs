/*
 * Plays a level with a single hold note and checks how its two ends are judged: the start by the
 * size of the shrinking outer ring at the press, the end by the size of the growing inner ring at
 * the release. Two theories pin the size bands. The other tests start from OneHold, step the host
 * until the note reaches a chosen state, and read the hit counters, node flags or log after the
 * input has been stepped through.
 */
using BeatRider.Engine;

namespace BeatRider.Game.Tests;

public class HoldNoteTests
{
    /// <summary>
    /// Rows sit on both sides of each band edge: 0.8 still gives 1 and 0.79 gives 2, so a lower
    /// edge belongs to its own band. Below 0.5 the answer is null, which is not the same as
    /// accuracy 0.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 0)]
    [InlineData(1.0f, 0)]
    [InlineData(0.99f, 1)]
    [InlineData(0.8f, 1)]
    [InlineData(0.79f, 2)]
    [InlineData(0.6f, 2)]
    [InlineData(0.59f, 3)]
    [InlineData(0.5f, 3)]
    [InlineData(0.49f, null)]
    public void Press_bands_of_the_shrinking_ring(float scale, int? accuracy) => Assert.Equal(accuracy, HoldCollider.PressAccuracy(scale));

    /// <summary>
    /// Accuracy rises as the ring grows (1.29 gives 1, 1.3 gives 2) until 1.7, where it drops to
    /// null.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0)]
    [InlineData(1.09f, 0)]
    [InlineData(1.1f, 1)]
    [InlineData(1.29f, 1)]
    [InlineData(1.3f, 2)]
    [InlineData(1.39f, 2)]
    [InlineData(1.4f, 3)]
    [InlineData(1.69f, 3)]
    [InlineData(1.7f, null)]
    public void Release_bands_of_the_growing_ring(float scale, int? accuracy) => Assert.Equal(accuracy, HoldCollider.ReleaseAccuracy(scale));

    /// <summary>
    /// The chart has one hold at beat 8 in lane 0, two beats long, so the hit counters can only
    /// come from its two ends.
    /// </summary>
    static (LevelRun Run, HoldCollider Hold) OneHold()
    {
        var run = new LevelRun(TestLevels.Make(chart: ["8:0~2"]), skipTutorial: true);
        run.StartPlaying();
        return (run, run.Runtime.FindFirst<HoldCollider>()!);
    }

    static float Outer(HoldCollider h) => h.outerCollider.Transform.LocalScale.X;
    static float Inner(HoldCollider h) => h.innerCollider.Transform.LocalScale.X;

    [Fact]
    public void Played_on_time_both_ends_score_perfect()
    {
        var (run, hold) = OneHold();
        // Just under 0.58 the ring is in the 0.5 to 0.6 band, accuracy 3. A press as soon as the
        // hold is armed could land in a lower one.
        Assert.True(run.Host.StepUntil(() => hold.IsArmed && Outer(hold) < 0.58f, 20));
        run.Host.Input.Press(Key.Space);
        Assert.True(run.Host.StepUntil(() => Inner(hold) >= 1.5f, 5));
        Assert.True(run.Rider.attack, "a press on a hold collider is not cut to one frame");
        run.Host.Input.Release(Key.Space);
        run.Host.Step(2);
        Assert.Equal((2f, 0f), (run.Game.perfectHits, run.Game.missedHits));
        Assert.Equal(2, run.Runtime.Log.Count("hold success"));
        Assert.False(run.Rider.allowToHold);
    }

    [Fact]
    public void A_press_while_the_ring_is_still_full_misses_the_start_and_the_release_still_counts()
    {
        var (run, hold) = OneHold();
        Assert.True(run.Host.StepUntil(() => hold.IsArmed, 20));
        // The level's rings start early enough that this band is rarely met; put the ring back to full.
        hold.outerCollider.Transform.LocalScale = new System.Numerics.Vector3(1.1f, 1.1f, 1);
        run.Host.Input.Press(Key.Space);
        run.Host.Step(2);
        Assert.True(hold.startNode.AlreadyHit);
        Assert.Equal(1f, run.Game.missedHits);
        Assert.True(run.Host.StepUntil(() => Inner(hold) >= 1.45f, 5));
        run.Host.Input.Release(Key.Space);
        run.Host.Step(2);
        Assert.Equal(1f, run.Game.perfectHits);
        // Two successes are logged although one end counted as missed: a press of accuracy 0 is
        // logged as a success and still adds to missedHits.
        Assert.Equal(2, run.Runtime.Log.Count("hold success"));
    }

    [Fact]
    public void A_press_after_the_ring_shrank_past_its_bands_judges_nothing_and_the_start_is_missed_on_leaving()
    {
        var (run, hold) = OneHold();
        // Under 0.5 PressAccuracy gives null, so the press begins a hold but leaves the start node
        // open for the later miss.
        Assert.True(run.Host.StepUntil(() => Outer(hold) < 0.5f, 20));
        Assert.False(hold.startNode.AlreadyHit);
        run.Host.Input.Press(Key.Space);
        run.Host.Step(2);
        Assert.True(hold.IsHolding);
        Assert.True(run.Host.StepUntil(() => hold.startNode.AlreadyHit, 2));
        Assert.Equal(1, run.Runtime.Log.Count("hold miss"));
        Assert.True(run.Host.StepUntil(() => Inner(hold) >= 1.45f, 5));
        run.Host.Input.Release(Key.Space);
        run.Host.Step(2);
        Assert.Equal((1f, 1f), (run.Game.perfectHits, run.Game.missedHits));
    }

    [Fact]
    public void Holding_on_after_the_end_has_passed_the_line_misses_the_end()
    {
        var (run, hold) = OneHold();
        Assert.True(run.Host.StepUntil(() => hold.IsArmed && Outer(hold) < 0.58f, 20));
        run.Host.Input.Press(Key.Space);
        Assert.True(run.Host.StepUntil(() => hold.endNode.AlreadyHit, 5));
        // Space stays down for 30 more steps, so the release meets an end already judged and must
        // not add a second result.
        run.Host.Step(30);
        run.Host.Input.Release(Key.Space);
        run.Host.Step(2);
        Assert.Equal((1f, 1f), (run.Game.perfectHits, run.Game.missedHits));
        Assert.Equal(1, run.Runtime.Log.Count("hold miss"));
    }

    [Fact]
    public void A_ring_that_grew_to_its_limit_judges_no_release()
    {
        var (run, hold) = OneHold();
        Assert.True(run.Host.StepUntil(() => hold.IsArmed && Outer(hold) < 0.58f, 20));
        run.Host.Input.Press(Key.Space);
        run.Host.Step(2);
        // 1.7 is the first tested size without a release accuracy, so the end stays unjudged while
        // allowToHold must still finish false.
        hold.innerCollider.Transform.LocalScale = new System.Numerics.Vector3(1.7f, 1.7f, 1);
        run.Host.Input.Release(Key.Space);
        run.Host.Step(2);
        Assert.False(hold.endNode.AlreadyHit);
        Assert.False(run.Rider.allowToHold);
    }

    [Fact]
    public void An_unplayed_hold_misses_each_end_once_without_costing_health()
    {
        var (run, hold) = OneHold();
        Assert.True(run.Host.StepUntil(() => hold.endNode.AlreadyHit, 20));
        run.Host.Step(120);
        Assert.Equal((2f, 10f), (run.Game.missedHits, run.Rider.health));
        // A judged node ignores a later success.
        hold.startNode.PlayerHoldSuccess(3);
        Assert.Equal(0f, run.Game.perfectHits);
    }
}
