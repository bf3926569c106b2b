using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;

namespace BeatRider.Desktop.Tests;

/// <summary>
/// Records a PulseAudio monitor with parec (mono, 16 bit, 44.1 kHz), noting when each piece
/// arrived on the given stopwatch, so a sample's index maps to the time it was played.
/// </summary>
sealed class MonitorRecording : IDisposable
{
    public const int Rate = 44100;

    readonly Process parec;
    readonly Thread reader;
    readonly Stopwatch clock;
    readonly List<short> samples = new();
    readonly List<(double Seconds, long Samples)> arrivals = new();

    public MonitorRecording(string source, Stopwatch clock)
    {
        this.clock = clock;
        parec = Process.Start(new ProcessStartInfo("parec", $"--raw --format=s16le --rate={Rate} --channels=1 --latency-msec=2 -d {source}")
        {
            RedirectStandardOutput = true,
        })!;
        reader = new Thread(Read) { IsBackground = true };
        reader.Start();
    }

    void Read()
    {
        var stream = parec.StandardOutput.BaseStream;
        var buffer = new byte[4096];
        long total = 0;
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            double now = clock.Elapsed.TotalSeconds;
            lock (samples)
            {
                for (int i = 0; i + 1 < read; i += 2) samples.Add(BitConverter.ToInt16(buffer, i));
                total += read / 2;
                arrivals.Add((now, total));
            }
        }
    }

    /// <summary>
    /// Stopwatch seconds of each kick between <paramref name="from"/> and <paramref name="to"/>:
    /// where the low end of the sound (below about 150 Hz, where the kick lives and the hi-hats do
    /// not) rises past a third of its loudest in that stretch after a quiet spell.
    /// </summary>
    public List<double> KickOnsets(double from, double to)
    {
        lock (samples)
        {
            var (offset, perSample) = Timing();
            var low = new float[samples.Count];
            double alpha = 1 - Math.Exp(-2 * Math.PI * 150 / Rate), y = 0;
            for (int i = 0; i < low.Length; i++) low[i] = (float)(y += alpha * (samples[i] - y));
            int first = Math.Clamp((int)((from - offset) / perSample), 0, low.Length);
            int last = Math.Clamp((int)((to - offset) / perSample), first, low.Length);
            float loudest = 0;
            for (int i = first; i < last; i++) loudest = Math.Max(loudest, Math.Abs(low[i]));
            float threshold = loudest / 3;
            var onsets = new List<double>();
            for (int i = first; i < last; i++)
            {
                if (Math.Abs(low[i]) < threshold) continue;
                bool wasQuiet = true;
                for (int k = Math.Max(0, i - Rate / 10); k < i - Rate / 200 && wasQuiet; k++) wasQuiet = Math.Abs(low[k]) < threshold / 2;
                double seconds = offset + i * perSample;
                if (wasQuiet && (onsets.Count == 0 || seconds - onsets[^1] > 0.3)) onsets.Add(seconds);
            }
            return onsets;
        }
    }

    /// <summary>
    /// Stopwatch seconds of the recording's first sample, and of each sample after it. A sample
    /// is never delivered before it is played, so the earliest deliveries map sample indices to
    /// time: a line through the earliest of each second, once the stream settled. Its slope is
    /// the recorder's own: a sound server's clock is not quite ours (hundreds of samples a minute
    /// apart on a null sink), and a line at the nominal rate would put the sound milliseconds
    /// off ours within a minute.
    /// </summary>
    (double Start, double SecondsPerSample) Timing()
    {
        var earliest = new List<(double Seconds, double Samples)>();
        foreach (var (seconds, count) in arrivals.Skip(arrivals.Count / 8))
        {
            double lead = seconds - (double)count / Rate;
            if (earliest.Count > 0 && seconds - earliest[^1].Seconds < 1 && (int)seconds == (int)earliest[^1].Seconds)
            {
                if (lead < earliest[^1].Seconds - earliest[^1].Samples / Rate) earliest[^1] = (seconds, count);
            }
            else earliest.Add((seconds, count));
        }
        if (earliest.Count < 3) throw new InvalidOperationException("the recording is too short to time");
        var line = Fit(earliest);
        // A second whose earliest piece still came late (the recorder was not read for all of it) would pull the line up.
        var kept = earliest.Where(e => e.Seconds - (line.Start + e.Samples * line.SecondsPerSample) < 0.001).ToList();
        return kept.Count >= 3 ? Fit(kept) : line;
    }

    static (double Start, double SecondsPerSample) Fit(List<(double Seconds, double Samples)> points)
    {
        double mx = points.Average(p => p.Samples), my = points.Average(p => p.Seconds);
        double sxx = points.Sum(p => (p.Samples - mx) * (p.Samples - mx)), sxy = points.Sum(p => (p.Samples - mx) * (p.Seconds - my));
        double perSample = sxx > 0 ? sxy / sxx : 1.0 / Rate;
        return (my - perSample * mx, perSample);
    }

    /// <summary>
    /// How much later than <paramref name="shownAt"/> (stopwatch seconds) the recording plays
    /// <paramref name="expected"/> (mono, at the recording's rate): the lag, within
    /// ±<paramref name="searchSeconds"/>, at which the two correlate best.
    /// </summary>
    public double LagOf(ReadOnlySpan<float> expected, double shownAt, double searchSeconds)
    {
        lock (samples)
        {
            var (offset, perSample) = Timing();
            int start = (int)Math.Round((shownAt - offset) / perSample);
            int search = (int)(searchSeconds * Rate);
            var recorded = CollectionsMarshal.AsSpan(samples);
            if (start - search - Coarse < 0 || start + search + expected.Length + Coarse > recorded.Length)
                throw new InvalidOperationException($"the recording does not reach {shownAt:F3} s");
            // The whole search on both signals averaged over a few samples (the beat's low end
            // decides), then the best lag there refined sample by sample.
            var coarseExpected = Averaged<float>(expected);
            var coarseRecorded = Averaged<short>(recorded.Slice(start - search - Coarse, 2 * (search + Coarse) + expected.Length));
            int coarse = BestLag(coarseRecorded, coarseExpected, 0, 2 * (search + Coarse) / Coarse) * Coarse - search - Coarse;
            int from = start + Math.Clamp(coarse, -search, search) - Coarse;
            return (double)(BestLag(recorded, expected, from, 2 * Coarse) + from - start) / Rate;
        }
    }

    /// <summary>
    /// Whether the recording falls silent between <paramref name="from"/> and <paramref name="to"/>
    /// (stopwatch seconds) for at least <paramref name="gapSeconds"/>: nothing but zeros, what a
    /// sound server plays when the client's frames came too late for it (a busy machine).
    /// </summary>
    public bool FallsSilent(double from, double to, double gapSeconds)
    {
        lock (samples)
        {
            var (offset, perSample) = Timing();
            int first = Math.Max(0, (int)((from - offset) / perSample)), last = Math.Min(samples.Count, (int)((to - offset) / perSample));
            int run = 0, gap = (int)(gapSeconds * Rate);
            for (int i = first; i < last; i++)
                if ((run = samples[i] == 0 ? run + 1 : 0) >= gap) return true;
            return false;
        }
    }

    /// <summary>Samples averaged into one for the coarse search.</summary>
    const int Coarse = 4;

    static float[] Averaged<T>(ReadOnlySpan<T> signal) where T : INumberBase<T>
    {
        var averaged = new float[signal.Length / Coarse];
        for (int i = 0; i < averaged.Length; i++)
            for (int k = 0; k < Coarse; k++) averaged[i] += float.CreateTruncating(signal[i * Coarse + k]);
        return averaged;
    }

    /// <summary>The shift from <paramref name="from"/>, 0 to <paramref name="shifts"/>, at which <paramref name="recorded"/> matches <paramref name="expected"/> best.</summary>
    static int BestLag<T>(ReadOnlySpan<T> recorded, ReadOnlySpan<float> expected, int from, int shifts) where T : INumberBase<T>
    {
        double best = double.MinValue;
        int bestShift = 0;
        for (int shift = 0; shift <= shifts; shift++)
        {
            double dot = 0, energy = 0;
            var window = recorded.Slice(from + shift, expected.Length);
            for (int i = 0; i < expected.Length; i++)
            {
                double r = double.CreateTruncating(window[i]);
                dot += r * expected[i];
                energy += r * r;
            }
            double score = energy > 0 ? dot / Math.Sqrt(energy) : 0;
            if (score > best) (best, bestShift) = (score, shift);
        }
        return bestShift;
    }

    public void Dispose()
    {
        if (!parec.HasExited) parec.Kill();
        parec.WaitForExit();
        reader.Join(2000);
        parec.Dispose();
    }
}
