namespace BeatRider.Game;

/// <summary>
/// The arithmetic of offset calibration: clicks at a steady beat, presses timed against the
/// music's played position, each press taken as the error from its nearest click. The proposal
/// is the median error (a stray press does not pull it), the spread the standard deviation.
/// </summary>
public sealed class TapCalibration(double firstClickSeconds, double beatSeconds, int countInBeats, int tapBeats)
{
    readonly List<double> errors = new();
    readonly HashSet<int> beatsTaken = new();

    public double FirstClickSeconds { get; } = firstClickSeconds;
    public double BeatSeconds { get; } = beatSeconds;
    public int CountInBeats { get; } = countInBeats;
    public int TapBeats { get; } = tapBeats;

    /// <summary>Fewer taps than this judge nothing.</summary>
    public const int MinimumTaps = 8;

    /// <summary>The presses counted so far.</summary>
    public int Taps => errors.Count;

    /// <summary>The signed errors of the presses counted, in seconds, late positive.</summary>
    public IReadOnlyList<double> Errors => errors;

    /// <summary>The click whose beat a position lies nearest, counted from the first click.</summary>
    public int NearestBeat(double musicSeconds) => (int)Math.Round((musicSeconds - FirstClickSeconds) / BeatSeconds);

    /// <summary>Seconds of the clip at which the beat's click sounds.</summary>
    public double ClickAt(int beat) => FirstClickSeconds + beat * BeatSeconds;

    /// <summary>When the last counted click's half beat has passed: no further press can count.</summary>
    public double EndSeconds => ClickAt(CountInBeats + TapBeats - 1) + BeatSeconds / 2;

    /// <summary>
    /// Counts a press at a position of the music: once per click, and only for the clicks after
    /// the count-in. Returns whether it counted.
    /// </summary>
    public bool Press(double musicSeconds)
    {
        int beat = NearestBeat(musicSeconds);
        if (beat < CountInBeats || beat >= CountInBeats + TapBeats || !beatsTaken.Add(beat)) return false;
        errors.Add(musicSeconds - ClickAt(beat));
        return true;
    }

    public bool IsComplete(double musicSeconds) => Taps >= TapBeats || musicSeconds >= EndSeconds;

    /// <summary>The proposed audio offset in whole milliseconds; null with too few taps.</summary>
    public int? ProposedOffsetMs => Taps < MinimumTaps ? null : (int)Math.Round(Median(errors) * 1000, MidpointRounding.AwayFromZero);

    /// <summary>Standard deviation of the errors in milliseconds; NaN with fewer than two taps.</summary>
    public double SpreadMs => StandardDeviation(errors) * 1000;

    public static double Median(IReadOnlyList<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToArray();
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    public static double StandardDeviation(IReadOnlyList<double> values)
    {
        if (values.Count < 2) return double.NaN;
        double mean = values.Average();
        double sum = 0;
        foreach (var v in values) sum += (v - mean) * (v - mean);
        return Math.Sqrt(sum / (values.Count - 1));
    }
}
