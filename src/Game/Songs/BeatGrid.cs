using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>A place on the beat grid: a beat and a step of one division of it (3 of 4 is the fourth sixteenth's last).</summary>
/// <param name="Beat">Index of the beat in the grid's beats, which run from before the song's first beat to past its end.</param>
/// <param name="Twelfths">Where in the beat, in twelfths: 0 the beat, 6 the eighth, 4 and 8 triplets, 3 and 9 sixteenths.</param>
public readonly record struct GridPoint(int Beat, int Twelfths, double Time)
{
    /// <summary>One number per place, ascending with time.</summary>
    public long Key => Beat * 12L + Twelfths;
}

/// <summary>
/// The song's beats as the analysis tracked them (through tempo changes), carried on at the
/// edge periods to cover the whole song, with their divisions and bars.
/// </summary>
public sealed class BeatGrid
{
    readonly double[] beats;
    readonly int firstDownbeat, beatsPerBar;

    public BeatGrid(SongAnalysis analysis)
    {
        var tracked = analysis.BeatTimes.Count >= 2 ? analysis.BeatTimes.ToList() : SteadyBeats(analysis);
        double firstPeriod = tracked[1] - tracked[0], lastPeriod = tracked[^1] - tracked[^2];
        var before = new List<double>();
        for (double t = tracked[0] - firstPeriod; t > -firstPeriod; t -= firstPeriod) before.Add(t);
        before.Reverse();
        var after = new List<double>();
        for (double t = tracked[^1] + lastPeriod; t < analysis.DurationSeconds + 2 * lastPeriod; t += lastPeriod) after.Add(t);
        beats = [.. before, .. tracked, .. after];
        beatsPerBar = Math.Max(1, analysis.BeatsPerBar);
        firstDownbeat = before.Count + (analysis.BeatTimes.Count >= 2 ? Math.Clamp(analysis.FirstDownbeatIndex, 0, tracked.Count - 1) : 0);
    }

    /// <summary>A grid at the song's tempo from its first beat, where the analysis tracked too few beats.</summary>
    static List<double> SteadyBeats(SongAnalysis analysis)
    {
        double period = 60 / Math.Clamp(analysis.TempoBpm, 30, 300);
        var list = new List<double>();
        for (double t = Math.Max(0, analysis.FirstBeatSeconds); t < analysis.DurationSeconds + period || list.Count < 2; t += period) list.Add(t);
        return list;
    }

    public int BeatsPerBar => beatsPerBar;

    /// <summary>Seconds from this beat to the next.</summary>
    public double PeriodAt(int beat) => beats[Math.Clamp(beat + 1, 1, beats.Length - 1)] - beats[Math.Clamp(beat, 0, beats.Length - 2)];

    /// <summary>The period of the beat around a time.</summary>
    public double PeriodAround(double time) => PeriodAt(BeatBefore(time));

    public double TimeOf(int beat, int twelfths) => beats[beat] + twelfths / 12.0 * PeriodAt(beat);

    /// <summary>Bar number of a beat (bars count from the first downbeat; the pickup's are negative).</summary>
    public int BarOf(int beat) => (int)Math.Floor((beat - firstDownbeat) / (double)beatsPerBar);

    public bool IsDownbeat(int beat) => ((beat - firstDownbeat) % beatsPerBar + beatsPerBar) % beatsPerBar == 0;

    /// <summary>
    /// The nearest place of the given divisions to a time, if within <paramref name="tolerance"/>
    /// seconds. A coarser division wins over a finer one that is barely nearer: an eighth a few
    /// milliseconds off is an eighth, not a sixteenth.
    /// </summary>
    public bool TrySnap(double time, int[] divisions, double tolerance, out GridPoint point)
    {
        int beat = BeatBefore(time);
        double period = PeriodAt(beat), start = beats[beat];
        double fraction = (time - start) / period;
        point = default;
        double bestError = double.MaxValue;
        foreach (int division in divisions)
        {
            int step = (int)Math.Round(fraction * division);
            double at = start + step / (double)division * period;
            double error = Math.Abs(at - time);
            if (error + CoarserPreferenceSeconds >= bestError) continue;
            bestError = error;
            point = step >= division ? new GridPoint(beat + 1, 0, beats[Math.Min(beat + 1, beats.Length - 1)]) : new GridPoint(beat, step * (12 / division), at);
        }
        return bestError <= tolerance && point.Beat < beats.Length;
    }

    /// <summary>How much nearer a finer division must be to win.</summary>
    const double CoarserPreferenceSeconds = 0.004;

    /// <summary>The nearest place of the given divisions, however far.</summary>
    public GridPoint Nearest(double time, int[] divisions)
    {
        TrySnap(time, divisions, double.MaxValue, out var point);
        return point;
    }

    /// <summary>The last beat at or before a time (the first beat for times before it).</summary>
    int BeatBefore(double time)
    {
        int i = Array.BinarySearch(beats, time);
        if (i < 0) i = ~i - 1;
        return Math.Clamp(i, 0, beats.Length - 2);
    }

    /// <summary>How much a place counts in the bar: the downbeat most, then the beat, the eighth, triplets, sixteenths.</summary>
    public double Weight(GridPoint point) => point.Twelfths switch
    {
        0 => IsDownbeat(point.Beat) ? 1.0 : 0.8,
        6 => 0.6,
        4 or 8 => 0.5,
        _ => 0.4,
    };
}
