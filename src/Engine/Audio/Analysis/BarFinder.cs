namespace BeatRider.Engine;

/// <summary>
/// Finds the bar's first beat: in four-beat bars, the beat position whose onsets carry the most
/// low-band weight (the kick falls on the one far more often than elsewhere).
/// </summary>
static class BarFinder
{
    public const int BeatsPerBar = 4;
    const double Near = 0.03; // s

    public static int FirstDownbeat(IReadOnlyList<double> beats, IReadOnlyList<SongOnset> onsets)
    {
        if (beats.Count < BeatsPerBar * 2) return 0;
        var weight = new double[BeatsPerBar];
        int o = 0;
        for (int b = 0; b < beats.Count; b++)
        {
            while (o < onsets.Count && onsets[o].Time < beats[b] - Near) o++;
            for (int j = o; j < onsets.Count && onsets[j].Time <= beats[b] + Near; j++)
                weight[b % BeatsPerBar] += onsets[j].Band == OnsetBand.Low ? onsets[j].Strength : 0.25 * onsets[j].Strength;
        }
        int best = 0;
        for (int p = 1; p < BeatsPerBar; p++) if (weight[p] > weight[best] * 1.05) best = p;
        return best;
    }
}
