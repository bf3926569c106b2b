namespace BeatRider.Engine;

/// <summary>
/// The beat period from the flux's autocorrelation, weighed by a prior on how fast people tap
/// (most music is tapped between 80 and 170 beats a minute), and the local period through the song.
/// </summary>
static class TempoEstimator
{
    const double MinBpm = 50, MaxBpm = 230;
    const double PriorLowBpm = 75, PriorHighBpm = 175, PriorFalloffOctaves = 0.5;
    const double PriorCentreBpm = 120, PriorLeanOctaves = 1.5;
    const double FastestChosen = 210, SlowestChosen = 55; // BPM: pulses outside are subdivisions or bars
    const double BeatsBetween = 0.55;      // flux halfway between pulses, of that on them, that makes them beats too
    const double FasterRegularity = 0.5;   // the faster pulse's autocorrelation, of the chosen one's, at least
    const double KicksBetween = 0.8;       // low flux halfway between pulses, of that on them, that makes them beats too
    const double LocalWindow = 8, LocalStep = 2; // s

    /// <summary>
    /// The global period in frames (fractional). The best autocorrelation peak under the prior is
    /// usually a bar or half a bar long (the whole pattern repeats there); when the peak at half that
    /// period is nearly as regular, the faster pulse is the one people tap.
    /// </summary>
    public static double GlobalPeriod(float[] flux, float[] lowFlux, double frameRate)
    {
        var centred = Centre(flux, 0, flux.Length);
        int minLag = (int)Math.Floor(60 * frameRate / MaxBpm), maxLag = (int)Math.Ceiling(60 * frameRate / MinBpm);
        var ac = Autocorrelation(centred, maxLag + 2);
        double best = double.NegativeInfinity, bestLag = 60 * frameRate / 120;
        for (int lag = minLag; lag <= maxLag; lag++)
        {
            if (!IsPeak(ac, lag)) continue;
            double exact = lag + Vertex(ac[lag - 1], ac[lag], ac[lag + 1]);
            double score = ac[lag] * Prior(60 * frameRate / exact);
            if (score > best) { best = score; bestLag = exact; }
        }
        return ChooseOctave(flux, lowFlux, ac, bestLag, frameRate);
    }

    /// <summary>
    /// Moves the chosen period an octave at a time to the pulse people tap: faster while the points
    /// halfway between pulses are beats too (as strong as the pulses, or a kick there as on them:
    /// a snare on every other kick outweighs the kick alone), slower while every other pulse is
    /// only an offbeat.
    /// </summary>
    static double ChooseOctave(float[] flux, float[] lowFlux, double[] ac, double lag, double frameRate)
    {
        bool movedFaster = false;
        while (60 * frameRate / (lag / 2) <= FastestChosen
            && (BetweenRatio(flux, lag) >= BeatsBetween || BetweenRatio(lowFlux, lag) >= KicksBetween)
            && PeakNear(ac, lag / 2) >= FasterRegularity * Interpolate(ac, lag))
        {
            lag = RefinePeak(ac, lag / 2);
            movedFaster = true;
        }
        if (movedFaster) return lag;
        while (60 * frameRate / (lag * 2) >= SlowestChosen && lag * 2 + 2 < ac.Length
            && BetweenRatio(flux, lag * 2) < BeatsBetween && BetweenRatio(lowFlux, lag * 2) < KicksBetween
            && PeakNear(ac, lag * 2) >= Interpolate(ac, lag))
            lag = RefinePeak(ac, lag * 2);
        return lag;
    }

    /// <summary>
    /// Flux halfway between the pulses of <paramref name="period"/> against flux on them, at the
    /// phase where the pulses are strongest: near 1 when the halfway points are beats as well.
    /// </summary>
    static double BetweenRatio(float[] flux, double period)
    {
        int phases = (int)Math.Ceiling(period);
        double bestOn = 0, bestBetween = 0;
        for (int phase = 0; phase < phases; phase++)
        {
            double on = 0, between = 0;
            for (double t = phase; t + period / 2 + 1 < flux.Length; t += period)
            {
                on += MaxAround(flux, t);
                between += MaxAround(flux, t + period / 2);
            }
            if (on > bestOn) { bestOn = on; bestBetween = between; }
        }
        return bestOn > 0 ? bestBetween / bestOn : 0;
    }

    static float MaxAround(float[] flux, double t)
    {
        int i = (int)Math.Round(t);
        float m = flux[i];
        if (i > 0) m = Math.Max(m, flux[i - 1]);
        if (i + 1 < flux.Length) m = Math.Max(m, flux[i + 1]);
        return m;
    }

    /// <summary>
    /// Nearly flat over the range people tap most (a gentle lean to its middle breaks ties between
    /// equally regular pulses), falling off by octaves outside it.
    /// </summary>
    static double Prior(double bpm)
    {
        double outside = bpm < PriorLowBpm ? Math.Log2(PriorLowBpm / bpm) : bpm > PriorHighBpm ? Math.Log2(bpm / PriorHighBpm) : 0;
        double z = outside / PriorFalloffOctaves, lean = Math.Log2(bpm / PriorCentreBpm) / PriorLeanOctaves;
        return Math.Exp(-0.5 * (z * z + lean * lean));
    }

    static bool IsPeak(double[] ac, int lag) => ac[lag] >= ac[lag - 1] && ac[lag] >= ac[lag + 1];

    static double PeakNear(double[] ac, double lag) => Interpolate(ac, RefinePeak(ac, lag));

    /// <summary>The autocorrelation peak within a frame or two of <paramref name="lag"/>, to a fraction of a frame.</summary>
    static double RefinePeak(double[] ac, double lag)
    {
        int centre = (int)Math.Round(lag), best = centre;
        for (int l = Math.Max(1, centre - 2); l <= Math.Min(ac.Length - 2, centre + 2); l++)
            if (ac[l] > ac[best]) best = l;
        return best + Vertex(ac[best - 1], ac[best], ac[best + 1]);
    }

    static double Interpolate(double[] ac, double lag)
    {
        int i = (int)Math.Floor(lag);
        double f = lag - i;
        return ac[i] + (ac[Math.Min(ac.Length - 1, i + 1)] - ac[i]) * f;
    }

    /// <summary>The period near each frame, searched within a factor of the global one and smoothed.</summary>
    public static float[] LocalPeriods(float[] flux, double frameRate, double globalPeriod)
    {
        int n = flux.Length;
        var periods = new float[n];
        int window = (int)(LocalWindow * frameRate), step = (int)(LocalStep * frameRate);
        if (n < window * 2)
        {
            Array.Fill(periods, (float)globalPeriod);
            return periods;
        }
        int minLag = Math.Max(2, (int)(globalPeriod / 1.4)), maxLag = (int)(globalPeriod * 1.4) + 1;
        var centres = new List<double>();
        var found = new List<double>();
        for (int start = 0; start + window <= n; start += step)
        {
            var centred = Centre(flux, start, window);
            var ac = Autocorrelation(centred, maxLag + 2);
            double best = double.NegativeInfinity, bestLag = globalPeriod;
            for (int lag = minLag; lag <= maxLag; lag++)
            {
                if (!(ac[lag] >= ac[lag - 1] && ac[lag] >= ac[lag + 1]) || ac[lag] <= 0) continue;
                double exact = lag + Vertex(ac[lag - 1], ac[lag], ac[lag + 1]);
                double off = Math.Log2(exact / globalPeriod) / 0.25; // mild pull toward the song's tempo
                double score = ac[lag] * Math.Exp(-0.5 * off * off);
                if (score > best) { best = score; bestLag = exact; }
            }
            centres.Add(start + window / 2.0);
            found.Add(bestLag);
        }
        var smoothed = MedianFilter(found, 2);
        for (int t = 0, w = 0; t < n; t++)
        {
            while (w + 1 < centres.Count && centres[w + 1] <= t) w++;
            if (t <= centres[0] || w + 1 >= centres.Count) { periods[t] = (float)smoothed[w]; continue; }
            double f = (t - centres[w]) / (centres[w + 1] - centres[w]);
            periods[t] = (float)(smoothed[w] + (smoothed[w + 1] - smoothed[w]) * f);
        }
        return periods;
    }

    static float[] Centre(float[] values, int start, int length)
    {
        double mean = 0;
        for (int i = 0; i < length; i++) mean += values[start + i];
        mean /= Math.Max(1, length);
        var centred = new float[length];
        for (int i = 0; i < length; i++) centred[i] = (float)(values[start + i] - mean);
        return centred;
    }

    static double[] Autocorrelation(float[] x, int lags)
    {
        var ac = new double[lags + 1];
        for (int lag = 0; lag <= lags && lag < x.Length; lag++)
        {
            double sum = 0;
            for (int i = lag; i < x.Length; i++) sum += x[i] * x[i - lag];
            ac[lag] = sum / (x.Length - lag);
        }
        return ac;
    }

    /// <summary>Offset of a parabola's vertex through three equally spaced points, from the middle one.</summary>
    static double Vertex(double a, double b, double c)
    {
        double d = a - 2 * b + c;
        return d == 0 ? 0 : Math.Clamp(0.5 * (a - c) / d, -0.5, 0.5);
    }

    static double[] MedianFilter(List<double> values, int radius)
    {
        var result = new double[values.Count];
        var window = new List<double>();
        for (int i = 0; i < values.Count; i++)
        {
            window.Clear();
            for (int j = Math.Max(0, i - radius); j <= Math.Min(values.Count - 1, i + radius); j++) window.Add(values[j]);
            window.Sort();
            result[i] = window[window.Count / 2];
        }
        return result;
    }
}
