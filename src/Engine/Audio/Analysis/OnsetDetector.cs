namespace BeatRider.Engine;

/// <summary>
/// Picks onsets from the flux: local maxima that stand above a moving mean of their surroundings
/// by a margin set from the whole song, then places each at the sample where the sound's energy jumps.
/// </summary>
static class OnsetDetector
{
    const double PeakRadius = 0.03;         // s: a peak is the largest flux this close on either side
    const double MeanBefore = 0.15, MeanAfter = 0.08;
    const double MinGap = 0.045;            // s between onsets
    const float MarginOfStrongest = 0.07f;  // of the song's strong flux, above the moving mean

    public static List<SongOnset> Find(OnsetEnvelope envelope, float[] mono, float gain)
    {
        var flux = envelope.Flux;
        int n = flux.Length;
        var result = new List<SongOnset>();
        if (n == 0) return result;
        double rate = envelope.FrameRate;
        int radius = Math.Max(1, (int)Math.Round(PeakRadius * rate));
        int before = (int)Math.Round(MeanBefore * rate), after = (int)Math.Round(MeanAfter * rate);
        float margin = MarginOfStrongest * Percentile(flux, 0.995);
        if (margin <= 0) return result;

        // Running sum for the moving mean.
        var prefix = new double[n + 1];
        for (int i = 0; i < n; i++) prefix[i + 1] = prefix[i] + flux[i];

        var peaks = new List<(int Frame, float Height)>();
        int lastPeak = -1_000_000;
        for (int t = 1; t < n - 1; t++)
        {
            float v = flux[t];
            if (v <= 0) continue;
            int lo = Math.Max(0, t - radius), hi = Math.Min(n - 1, t + radius);
            bool isMax = true;
            for (int j = lo; j <= hi && isMax; j++)
                if (flux[j] > v || (flux[j] == v && j < t)) isMax = false;
            if (!isMax) continue;
            int a = Math.Max(0, t - before), b = Math.Min(n, t + after + 1);
            double mean = (prefix[b] - prefix[a]) / (b - a);
            if (v < mean + margin) continue;
            if ((t - lastPeak) / rate < MinGap) continue;
            peaks.Add((t, v - (float)mean));
            lastPeak = t;
        }
        if (peaks.Count == 0) return result;

        float strongest = 0;
        foreach (var p in peaks) strongest = Math.Max(strongest, p.Height);
        var refiner = new OnsetRefiner(mono, envelope.SampleRate, gain);
        double lastTime = double.NegativeInfinity;
        foreach (var (frame, height) in peaks)
        {
            var band = BandOf(envelope, frame);
            double time = refiner.Refine(frame);
            if (time - lastTime < MinGap * 0.5) continue; // two peaks refined onto one attack
            result.Add(new SongOnset(time, height / strongest, band));
            lastTime = time;
        }
        return result;
    }

    /// <summary>Where the attack's rise is centred: a kick lifts the lows, a hi-hat the highs, whatever the mix around them.</summary>
    static OnsetBand BandOf(OnsetEnvelope envelope, int frame)
    {
        float centre = 0, best = -1;
        for (int f = Math.Max(0, frame - 1); f <= Math.Min(envelope.FrameCount - 1, frame + 1); f++)
            if (envelope.Flux[f] > best) { best = envelope.Flux[f]; centre = envelope.RiseCentre[f]; }
        return OnsetEnvelope.BandAt(centre);
    }

    public static float Percentile(float[] values, double fraction)
    {
        if (values.Length == 0) return 0;
        var copy = (float[])values.Clone();
        Array.Sort(copy);
        return copy[(int)Math.Min(copy.Length - 1, fraction * copy.Length)];
    }
}

/// <summary>
/// Finds the sample where an attack begins near a flux peak: where the energy of the next few
/// milliseconds most exceeds that of the few before. A ratio, so loudness does not move it.
/// Looked for in the signal's first difference, where an attack's click stands out from the bass line under it.
/// </summary>
sealed class OnsetRefiner(float[] signal, int sampleRate, float gain)
{
    readonly int span = Math.Max(16, sampleRate / 200); // 5 ms windows
    readonly double floor = 1e-7 / Math.Max(1e-12, (double)gain * gain);

    public double Refine(int frame)
    {
        // A rise shows in the flux anywhere from the attack entering the window (out of silence,
        // where even its faint edge counts) to its reaching the window's middle.
        int centre = OnsetEnvelope.FrameCentre(frame);
        int from = Math.Max(0, centre - OnsetEnvelope.WindowLength * 3 / 4);
        int to = Math.Min(signal.Length - 1, centre + OnsetEnvelope.WindowLength * 3 / 4);
        if (to <= from) return (double)Math.Clamp(centre, 0, signal.Length) / sampleRate;

        // Energies over sliding windows from prefix sums of the squared (differenced) signal.
        int start = from - span, end = to + span;
        var prefix = new double[end - start + 1];
        for (int i = start; i < end; i++)
        {
            double x = At(i) - At(i - 1);
            prefix[i - start + 1] = prefix[i - start] + x * x;
        }
        double best = double.NegativeInfinity;
        int bestAt = centre;
        for (int n = from; n <= to; n++)
        {
            double ahead = prefix[n + span - start] - prefix[n - start];
            double behind = prefix[n - start] - prefix[n - span - start];
            double score = (ahead + floor) / (behind + floor);
            if (score > best) { best = score; bestAt = n; }
        }
        return (double)bestAt / sampleRate;
    }

    /// <summary>The signal, silent before its start and after its end.</summary>
    float At(int i) => i >= 0 && i < signal.Length ? signal[i] : 0;
}
