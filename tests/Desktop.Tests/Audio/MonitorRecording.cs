using System.Diagnostics;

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
    /// not) rises past a third of its loudest in that stretch after a quiet spell. A sample is
    /// never delivered before it is played, so the earliest delivery seen once the stream
    /// settled maps sample indices to time.
    /// </summary>
    public List<double> KickOnsets(double from, double to)
    {
        lock (samples)
        {
            double offset = StartOffset();
            var low = new float[samples.Count];
            double alpha = 1 - Math.Exp(-2 * Math.PI * 150 / Rate), y = 0;
            for (int i = 0; i < low.Length; i++) low[i] = (float)(y += alpha * (samples[i] - y));
            int first = Math.Clamp((int)((from - offset) * Rate), 0, low.Length);
            int last = Math.Clamp((int)((to - offset) * Rate), first, low.Length);
            float loudest = 0;
            for (int i = first; i < last; i++) loudest = Math.Max(loudest, Math.Abs(low[i]));
            float threshold = loudest / 3;
            var onsets = new List<double>();
            for (int i = first; i < last; i++)
            {
                if (Math.Abs(low[i]) < threshold) continue;
                bool wasQuiet = true;
                for (int k = Math.Max(0, i - Rate / 10); k < i - Rate / 200 && wasQuiet; k++) wasQuiet = Math.Abs(low[k]) < threshold / 2;
                if (wasQuiet && (onsets.Count == 0 || offset + (double)i / Rate - onsets[^1] > 0.3)) onsets.Add(offset + (double)i / Rate);
            }
            return onsets;
        }
    }

    /// <summary>Stopwatch seconds of the recording's first sample (see <see cref="KickOnsets"/>).</summary>
    double StartOffset()
    {
        double offset = double.MaxValue;
        foreach (var (seconds, count) in arrivals.Skip(arrivals.Count / 4)) offset = Math.Min(offset, seconds - (double)count / Rate);
        return offset;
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
            int start = (int)Math.Round((shownAt - StartOffset()) * Rate);
            int search = (int)(searchSeconds * Rate);
            if (start - search < 0 || start + search + expected.Length > samples.Count)
                throw new InvalidOperationException($"the recording does not reach {shownAt:F3} s");
            double best = double.MinValue;
            int bestLag = 0;
            for (int lag = -search; lag <= search; lag++)
            {
                double dot = 0, energy = 0;
                for (int i = 0; i < expected.Length; i++)
                {
                    double r = samples[start + lag + i];
                    dot += r * expected[i];
                    energy += r * r;
                }
                double score = energy > 0 ? dot / Math.Sqrt(energy) : 0;
                if (score > best) (best, bestLag) = (score, lag);
            }
            return (double)bestLag / Rate;
        }
    }

    public void Dispose()
    {
        if (!parec.HasExited) parec.Kill();
        parec.WaitForExit();
        reader.Join(2000);
        parec.Dispose();
    }
}
