using System.Globalization;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// A run for practising, not for the record: the music slowed to <see cref="Rate"/> (its pitch
/// kept or lowered), no fail, and nothing saved or sent; from <see cref="FromBar"/> (1, the
/// level's start) and, with <see cref="Loop"/>, round the section that bar lies in until the
/// player stops. Chosen in the level select and kept by the session until the player chooses again.
/// </summary>
public sealed record PracticeRun(double Rate, RateMode Mode, int FromBar = 1, bool Loop = false)
{
    /// <summary>The rates offered, slowest first, in steps of <see cref="PlaybackRate.Step"/>.</summary>
    public static IReadOnlyList<double> Rates { get; } = Enumerable.Range(0, (int)Math.Round((1 - PlaybackRate.Slowest) / PlaybackRate.Step) + 1)
        .Select(i => Math.Round(PlaybackRate.Slowest + i * PlaybackRate.Step, 2)).ToArray();

    /// <summary>"PRACTICE ×0.75": the badge over the ride and the results.</summary>
    public string Badge => "PRACTICE ×" + Rate.ToString("0.00", CultureInfo.InvariantCulture) + (Mode == RateMode.ChangePitch ? " (pitch lowered)" : "");

    /// <summary>What the results of a practice run say in place of the best score and the board.</summary>
    public const string ResultsNotice = "Practice run: no best score, no replay, no leaderboard entry";

    /// <summary>"×0.75" for the level select's rate button; "Off" when not practising.</summary>
    public static string Label(PracticeRun? run) => run is null ? "Practice: off" : "Practice: ×" + run.Rate.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>The next choice of rate in the level select: off, then 1.00 down to the slowest, then off again.</summary>
    public static PracticeRun? Next(PracticeRun? run, RateMode mode)
    {
        if (run is null) return new PracticeRun(1, mode);
        int i = IndexOf(run.Rate);
        return i <= 0 ? null : run with { Rate = Rates[i - 1] };
    }

    static int IndexOf(double rate)
    {
        for (int i = 0; i < Rates.Count; i++)
            if (Math.Abs(Rates[i] - rate) < 1e-9) return i;
        return -1;
    }
}
