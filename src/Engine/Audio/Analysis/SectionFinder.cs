namespace BeatRider.Engine;

/// <summary>
/// Splits the song where its loudness changes for good: half-second levels, smoothed, grouped
/// into stretches of at least a few seconds; silence always forms its own sections, of energy 0.
/// </summary>
static class SectionFinder
{
    const double Block = 0.5, MinSection = 4, MinSilence = 1; // s
    const double SilenceBelowDb = -45;   // relative to the song's loud level
    const double ChangeDb = 4;
    const double RangeDb = 30;           // energy 0..1 spans this much below the loudest stretch

    public static List<Section> Find(float[] mono, int sampleRate, float gain)
    {
        int blockLength = (int)(Block * sampleRate);
        int blocks = Math.Max(1, (mono.Length + blockLength - 1) / blockLength);
        var level = new double[blocks];
        for (int b = 0; b < blocks; b++)
        {
            int from = b * blockLength, to = Math.Min(mono.Length, from + blockLength);
            double sum = 0;
            for (int i = from; i < to; i++) sum += (double)mono[i] * mono[i];
            double rms = Math.Sqrt(sum / Math.Max(1, to - from)) * gain;
            level[b] = 20 * Math.Log10(rms + 1e-9);
        }
        double loud = level.Max();
        var silent = level.Select(l => l < loud + SilenceBelowDb || l < -90).ToArray();
        var smooth = new double[blocks];
        for (int b = 0; b < blocks; b++)
        {
            var around = Enumerable.Range(Math.Max(0, b - 3), Math.Min(blocks, b + 4) - Math.Max(0, b - 3))
                .Where(i => !silent[i]).Select(i => level[i]).OrderBy(v => v).ToList();
            smooth[b] = around.Count > 0 ? around[around.Count / 2] : level[b];
        }
        // Short silences inside music are pauses, not sections.
        MendShortRuns(silent, (int)(MinSilence / Block));

        var sections = new List<Section>();
        int start = 0;
        double sum2 = smooth[0];
        int count = 1;
        for (int b = 1; b <= blocks; b++)
        {
            bool end = b == blocks || silent[b] != silent[start]
                || (!silent[b] && (b - start) * Block >= MinSection && Math.Abs(smooth[b] - sum2 / count) > ChangeDb
                    && RemainingLoud(silent, smooth, b, sum2 / count));
            if (!end) { sum2 += smooth[b]; count++; continue; }
            double energy = silent[start] ? 0 : Math.Clamp(1 + (sum2 / count - loud) / RangeDb, 0.05, 1);
            sections.Add(new Section(start * Block, Math.Min(b * Block, (double)mono.Length / sampleRate), (float)energy));
            if (b < blocks) { start = b; sum2 = smooth[b]; count = 1; }
        }
        return sections;
    }

    /// <summary>True when the change holds for the next stretch too, not a single loud hit.</summary>
    static bool RemainingLoud(bool[] silent, double[] smooth, int at, double mean)
    {
        int ahead = Math.Min(smooth.Length, at + 4), agree = 0, seen = 0;
        for (int i = at; i < ahead; i++)
        {
            if (silent[i]) continue;
            seen++;
            if (Math.Abs(smooth[i] - mean) > ChangeDb) agree++;
        }
        return seen == 0 || agree * 2 > seen;
    }

    static void MendShortRuns(bool[] silent, int minBlocks)
    {
        for (int i = 0; i < silent.Length;)
        {
            int j = i;
            while (j < silent.Length && silent[j] == silent[i]) j++;
            if (silent[i] && j - i < minBlocks && i > 0 && j < silent.Length)
                for (int k = i; k < j; k++) silent[k] = false;
            i = j;
        }
    }
}
