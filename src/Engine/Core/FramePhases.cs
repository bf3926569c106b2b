using System.Diagnostics;

namespace BeatRider.Engine;

/// <summary>
/// Where the last frame's time went: each step of <see cref="Runtime.Frame"/>, the slowest
/// one-off hook (creation, activation, first frame, removal) and the collector's work during it.
/// A timestamp a step, kept in fixed fields, so noting it allocates nothing; a host reads it to
/// name the cause of a long frame.
/// </summary>
public sealed class FramePhases
{
    public enum Step { Input, Audio, BeforePhysics, Physics, FirstFrame, UserInterface, FrameSteps, Routines, AfterFrame, Drawing, Removals, SceneLoad }

    static readonly string[] Names = ["input", "audio", "before-physics", "physics", "first-frame", "UI", "frame steps", "routines", "after-frame", "drawing", "removals", "scene load"];
    readonly long[] ends = new long[Names.Length];
    readonly long[] allocatedBy = new long[Names.Length]; // bytes allocated up to each step's end
    long start, allocatedAtStart;
    TimeSpan pausedAtStart;
    readonly int[] collectionsAtStart = new int[3];
    readonly int[] collections = new int[3];
    long allocated;
    TimeSpan paused;
    long slowestHookTicks;
    Component? slowestHook;
    string? slowestHookWhat;

    internal void Begin()
    {
        start = Stopwatch.GetTimestamp();
        Array.Clear(ends);
        slowestHookTicks = 0;
        slowestHook = null;
        slowestHookWhat = null;
        for (int g = 0; g < 3; g++) collectionsAtStart[g] = GC.CollectionCount(g);
        pausedAtStart = GC.GetTotalPauseDuration();
        allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
    }

    internal void Ended(Step step)
    {
        ends[(int)step] = Stopwatch.GetTimestamp();
        allocatedBy[(int)step] = GC.GetAllocatedBytesForCurrentThread();
    }

    internal void End()
    {
        for (int g = 0; g < 3; g++) collections[g] = GC.CollectionCount(g) - collectionsAtStart[g];
        paused = GC.GetTotalPauseDuration() - pausedAtStart;
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
    }

    internal void Hook(Component c, string what, long began)
    {
        long ticks = Stopwatch.GetTimestamp() - began;
        if (ticks <= slowestHookTicks) return;
        (slowestHookTicks, slowestHook, slowestHookWhat) = (ticks, c, what);
    }

    /// <summary>Milliseconds the step took in the last frame.</summary>
    public double Milliseconds(Step step)
    {
        int i = (int)step;
        long from = i == 0 ? start : ends[i - 1];
        return Stopwatch.GetElapsedTime(from, ends[i]).TotalMilliseconds;
    }

    /// <summary>Bytes the frame thread allocated during the step in the last frame.</summary>
    public long AllocatedBytesIn(Step step)
    {
        int i = (int)step;
        return allocatedBy[i] - (i == 0 ? allocatedAtStart : allocatedBy[i - 1]);
    }

    /// <summary>Bytes the frame thread allocated during the last frame.</summary>
    public long AllocatedBytes => allocated;

    /// <summary>"scene load 12.1, first-frame 3.0 ms (the steps over 0.5 ms); slowest hook ...; collections ...; 1320 KiB allocated (scene load 1300 KiB)".</summary>
    public string Describe()
    {
        var parts = new List<string>();
        for (int i = 0; i < Names.Length; i++)
            if (Milliseconds((Step)i) is var ms and >= 0.5) parts.Add($"{Names[i]} {ms:F1}");
        var text = (parts.Count == 0 ? "no step over 0.5" : string.Join(", ", parts)) + " ms";
        if (slowestHook is { } c)
            text += $"; slowest hook: {slowestHookWhat} of {c.GetType().Name} on '{c.Owner.Name}' {Stopwatch.GetElapsedTime(0, slowestHookTicks).TotalMilliseconds:F1} ms";
        if (collections[0] + collections[1] + collections[2] > 0)
            text += $"; collections gen0 {collections[0]} gen1 {collections[1]} gen2 {collections[2]}, paused {paused.TotalMilliseconds:F1} ms";
        text += $"; {allocated / 1024.0:F0} KiB allocated";
        var allocating = new List<string>();
        for (int i = 0; i < Names.Length; i++)
            if (AllocatedBytesIn((Step)i) is var bytes and >= 16 * 1024) allocating.Add($"{Names[i]} {bytes / 1024.0:F0}");
        return allocating.Count == 0 ? text : text + $" ({string.Join(", ", allocating)} KiB)";
    }
}
