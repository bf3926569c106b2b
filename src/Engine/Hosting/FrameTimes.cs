namespace BeatRider.Engine;

/// <summary>
/// How long frames took to run (input, update and drawing, not the wait for the frame-rate
/// limit): the worst, the 99th percentile and how many ran over a budget, kept in a fixed
/// histogram of 0.05 ms steps, and the few slowest with where they fell, so that noting a frame
/// allocates nothing.
/// </summary>
public sealed class FrameTimes
{
    const double StepMs = 0.05;
    const int SlowestKept = 8;
    readonly int[] counts = new int[2000]; // up to 100 ms; longer ones count in the last step
    readonly (double Ms, long Frame, string? Where)[] slowest = new (double, long, string?)[SlowestKept];

    public int Frames { get; private set; }
    public double WorstMs { get; private set; }

    /// <summary>Frames that took longer than <see cref="BudgetMs"/>.</summary>
    public int OverBudget { get; private set; }

    public double BudgetMs { get; init; } = 8;

    /// <param name="where">what the frame showed (a scene's name), kept for the slowest frames.</param>
    public void Add(double milliseconds, string? where = null)
    {
        KeepIfSlowest(milliseconds, Frames, where);
        Frames++;
        WorstMs = Math.Max(WorstMs, milliseconds);
        if (milliseconds > BudgetMs) OverBudget++;
        counts[Math.Clamp((int)(milliseconds / StepMs), 0, counts.Length - 1)]++;
    }

    /// <summary>The time that this share of frames (0.99: the 99th percentile) took at most, to a step.</summary>
    public double PercentileMs(double share)
    {
        if (Frames == 0) return 0;
        long wanted = (long)Math.Ceiling(share * Frames), seen = 0;
        for (int i = 0; i < counts.Length; i++)
            if ((seen += counts[i]) >= wanted) return Math.Min((i + 1) * StepMs, WorstMs);
        return WorstMs;
    }

    public string Describe() =>
        $"{Frames} frames, worst {WorstMs:F2} ms, 99th percentile {PercentileMs(0.99):F2} ms, {OverBudget} over {BudgetMs:0.#} ms";

    /// <summary>The slowest frames, slowest first: "412.0 ms (frame 1234, Level1)".</summary>
    public string DescribeSlowest() => string.Join(", ", slowest.Where(s => s.Ms > 0).Select(s => $"{s.Ms:F1} ms (frame {s.Frame}, {s.Where})"));

    void KeepIfSlowest(double milliseconds, long frame, string? where)
    {
        if (milliseconds <= slowest[^1].Ms) return;
        int i = slowest.Length - 1;
        for (; i > 0 && slowest[i - 1].Ms < milliseconds; i--) slowest[i] = slowest[i - 1];
        slowest[i] = (milliseconds, frame, where);
    }
}
