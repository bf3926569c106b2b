/*
 * Checks the frame's own account of its costs: one component allocates and collects in its
 * first-frame step, and the description must name that step and its figures, then drop them a
 * frame later.
 */
using System.Text.RegularExpressions;

namespace BeatRider.Engine.Tests;

public class FramePhasesTests
{
    sealed class Hog : Component
    {
        public byte[]? Kept;

        protected override void OnFirstFrame()
        {
            // 2 << 20 is 2,097,152 bytes, the least that the allocation checks accept.
            Kept = new byte[2 << 20];
            // Collects every generation, so all three counts are at least 1.
            GC.Collect();
        }
    }

    [Fact]
    public void A_frame_names_its_one_off_hook_its_allocation_and_its_collections_and_the_next_frame_forgets_them()
    {
        var host = new HeadlessHost();
        host.Load(rt => rt.Create("Greedy").AddComponent<Hog>());
        host.Step();
        var phases = host.Runtime.Phases;
        var told = phases.Describe();

        Assert.Contains("slowest hook: first-frame step of Hog on 'Greedy'", told);
        Assert.Matches(new Regex(@"collections gen0 [1-9]\d* gen1 [1-9]\d* gen2 [1-9]"), told);
        Assert.True(phases.AllocatedBytes >= 2 << 20, told);
        Assert.True(phases.AllocatedBytesIn(FramePhases.Step.FirstFrame) >= 2 << 20, told);

        host.Step();
        Assert.DoesNotContain("slowest hook", phases.Describe());
        Assert.True(phases.AllocatedBytes < 2 << 20, phases.Describe());
    }
}
