using System.Globalization;

namespace BeatRider.Game;

/// <summary>The run's timing put into words: for the results screen and for the result line.</summary>
public static class TimingFigures
{
    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>" mean=+3.2ms spread=8.1ms", or " mean=- spread=-" with no press judged: what the result line ends with.</summary>
    public static string ResultFields(TimingErrors errors) => errors.Count == 0
        ? " mean=- spread=-"
        // A mean that rounds to zero shows as +0.0, never -0.0.
        : " mean=" + Millis(errors.Mean).ToString("+0.0;-0.0;+0.0", Invariant) + "ms spread=" + Millis(errors.StandardDeviation).ToString("0.0", Invariant) + "ms";

    /// <summary>"12 ms early", "8 ms late" or "on time" (under half a millisecond off); "-" with no press.</summary>
    public static string DescribeMean(double seconds)
    {
        if (!double.IsFinite(seconds)) return "-";
        double ms = Math.Round(Millis(seconds), MidpointRounding.AwayFromZero);
        if (ms == 0) return "on time";
        return Math.Abs(ms).ToString("0", Invariant) + (ms < 0 ? " ms early" : " ms late");
    }

    /// <summary>"8.1 ms"; "-" with no press.</summary>
    public static string DescribeSpread(double seconds) =>
        double.IsFinite(seconds) ? Millis(seconds).ToString("0.0", Invariant) + " ms" : "-";

    public static double Millis(double seconds) => seconds * 1000;
}
