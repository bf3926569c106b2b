namespace BeatRider.Engine;

/// <summary>
/// Places beats by dynamic programming: each beat sits on strong flux and about one local period
/// after the previous beat, the best chain through the whole song wins. The frame-rate beats are
/// then moved onto the sample-accurate onsets they fall on.
/// </summary>
static class BeatTracker
{
    const double Tightness = 100;      // how dearly a beat pays for straying from the local period
    const double SnapWindow = 0.045;   // s: an onset this close to a tracked beat becomes its time

    public static List<double> Track(OnsetEnvelope envelope, float[] periods, IReadOnlyList<SongOnset> onsets, CancellationToken cancel)
    {
        var flux = envelope.Flux;
        int n = flux.Length;
        var beats = new List<double>();
        if (n == 0 || onsets.Count == 0) return beats;

        double std = Math.Sqrt(flux.Average(v => (double)v * v));
        var score = new double[n];
        var from = new int[n];
        for (int t = 0; t < n; t++)
        {
            if ((t & 4095) == 0) cancel.ThrowIfCancellationRequested();
            double local = flux[t] / std;
            double p = periods[t];
            int lo = t - (int)Math.Round(2 * p), hi = t - (int)Math.Round(p / 2);
            double best = 0;
            int bestFrom = -1;
            for (int s = Math.Max(0, lo); s <= hi; s++)
            {
                double stray = Math.Log((t - s) / p);
                double candidate = score[s] - Tightness * stray * stray;
                if (candidate > best || bestFrom < 0) { best = candidate; bestFrom = s; }
            }
            if (bestFrom >= 0 && best > 0) { score[t] = local + best; from[t] = bestFrom; }
            else { score[t] = local; from[t] = -1; }
        }

        // The chain ends at the best score within the last period.
        int end = n - 1;
        int lastStart = Math.Max(0, n - 1 - (int)Math.Round(periods[n - 1]));
        for (int t = lastStart; t < n; t++) if (score[t] > score[end]) end = t;
        var frames = new List<int>();
        for (int t = end; t >= 0; t = from[t]) frames.Add(t);
        frames.Reverse();

        // Trim the chain to the music: no beats in the silence before the first onset or after the last.
        double first = onsets[0].Time, last = onsets[^1].Time;
        var times = new List<double>();
        var snapped = new List<bool>();
        double delaySum = 0;
        int delayCount = 0;
        foreach (int f in frames)
        {
            double t = envelope.FrameTime(f);
            double? onset = Nearest(onsets, t - SnapWindow, t + SnapWindow * 0.5, t);
            if (onset is double o) { delaySum += t - o; delayCount++; }
            times.Add(onset ?? t);
            snapped.Add(onset is not null);
        }
        // Beats that fell on no onset move as far as the others did on average.
        double delay = delayCount > 0 ? delaySum / delayCount : 0;
        for (int i = 0; i < times.Count; i++) if (!snapped[i]) times[i] -= delay;
        double tolerance = 60.0 / 300;
        foreach (double t in times)
            if (t >= first - tolerance && t <= last + tolerance && (beats.Count == 0 || t > beats[^1] + 0.05)) beats.Add(t);
        return beats;
    }

    /// <summary>The strongest onset in [from, to], ties going to the one nearest <paramref name="near"/>.</summary>
    static double? Nearest(IReadOnlyList<SongOnset> onsets, double from, double to, double near)
    {
        int lo = 0, hi = onsets.Count;
        while (lo < hi) { int mid = (lo + hi) / 2; if (onsets[mid].Time < from) lo = mid + 1; else hi = mid; }
        double? best = null;
        float bestStrength = -1;
        for (int i = lo; i < onsets.Count && onsets[i].Time <= to; i++)
        {
            var o = onsets[i];
            if (o.Strength > bestStrength || (o.Strength == bestStrength && Math.Abs(o.Time - near) < Math.Abs(best!.Value - near)))
            {
                bestStrength = o.Strength;
                best = o.Time;
            }
        }
        return best;
    }
}
