namespace BeatRider.Engine;

/// <summary>
/// Moves beats that locked onto the offbeat back onto the kicks. A broadband hi-hat raises far
/// more of the spectrum than a kick that only moves the bands under 250 Hz, so in a song with a
/// kick on every beat and a hat between (four on the floor) the strongest chain of pulses can be
/// the hats'. People tap the kick: when the beats found carry hardly any low onsets and the
/// points halfway between them mostly do, the beats move half a beat.
/// </summary>
static class BeatPhase
{
    const double Before = 0.045, After = 0.0225; // s: the window a beat snaps to its onset in, as the tracker's
    const double LowHalfway = 0.5;               // of the halfway points, at least this share hold a low onset
    const double LowOnBeats = 0.5;               // and the beats at most this share of the halfway points' count
    const int FewestBeats = 8;

    public static List<double> OntoKicks(List<double> beats, IReadOnlyList<SongOnset> onsets)
    {
        if (beats.Count < FewestBeats) return beats;
        int lowOnBeats = 0, lowHalfway = 0;
        for (int i = 0; i < beats.Count; i++)
        {
            if (LowOnset(onsets, beats[i]) is not null) lowOnBeats++;
            if (i + 1 < beats.Count && LowOnset(onsets, (beats[i] + beats[i + 1]) / 2) is not null) lowHalfway++;
        }
        int halfways = beats.Count - 1;
        if (lowHalfway < LowHalfway * halfways || lowOnBeats > LowOnBeats * lowHalfway) return beats;

        var moved = new List<double>(beats.Count + 1);
        // The kick half a beat before the first beat found leads the song.
        double lead = beats[0] - (beats[1] - beats[0]) / 2;
        if (LowOnset(onsets, lead) is double first) moved.Add(first);
        for (int i = 0; i + 1 < beats.Count; i++)
        {
            double halfway = (beats[i] + beats[i + 1]) / 2;
            moved.Add(LowOnset(onsets, halfway) ?? halfway);
        }
        double tail = beats[^1] + (beats[^1] - beats[^2]) / 2;
        if (LowOnset(onsets, tail) is double last) moved.Add(last);
        return moved;
    }

    /// <summary>The strongest low-band onset in the snap window around <paramref name="t"/>.</summary>
    static double? LowOnset(IReadOnlyList<SongOnset> onsets, double t)
    {
        int lo = 0, hi = onsets.Count;
        while (lo < hi) { int mid = (lo + hi) / 2; if (onsets[mid].Time < t - Before) lo = mid + 1; else hi = mid; }
        double? best = null;
        float strongest = -1;
        for (int i = lo; i < onsets.Count && onsets[i].Time <= t + After; i++)
            if (onsets[i].Band == OnsetBand.Low && onsets[i].Strength > strongest)
            {
                strongest = onsets[i].Strength;
                best = onsets[i].Time;
            }
        return best;
    }
}
