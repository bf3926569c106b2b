namespace BeatRider.Engine;

/// <summary>
/// Held tones: after an onset, its band's level stays near its peak (not the quick decay of a
/// drum) until it falls away or the next onset in that band starts a new note.
/// </summary>
static class SustainFinder
{
    const double MinLength = 0.35;   // s
    const float HoldDb = 6;          // the level may sag this far below the note's peak
    const float SteadyDb = 3;        // and at the note's middle still be this close to it

    public static List<Sustain> Find(OnsetEnvelope envelope, IReadOnlyList<SongOnset> onsets)
    {
        var result = new List<Sustain>();
        int frames = envelope.FrameCount;
        double rate = envelope.FrameRate;
        // The next onset in the same band, found walking backwards.
        var nextInBandOf = new double[onsets.Count];
        Span<double> upcoming = [double.PositiveInfinity, double.PositiveInfinity, double.PositiveInfinity];
        for (int i = onsets.Count - 1; i >= 0; i--)
        {
            nextInBandOf[i] = upcoming[(int)onsets[i].Band];
            upcoming[(int)onsets[i].Band] = onsets[i].Time;
        }
        for (int i = 0; i < onsets.Count; i++)
        {
            var onset = onsets[i];
            var level = envelope.GroupLevel[(int)onset.Band];
            double nextInBand = nextInBandOf[i];

            int start = envelope.FrameAt(onset.Time);
            if (start >= frames) continue;
            float peak = float.MinValue;
            int peakEnd = Math.Min(frames, start + (int)(0.05 * rate));
            for (int f = start; f < peakEnd; f++) peak = Math.Max(peak, level[f]);
            int limit = Math.Min(frames, envelope.FrameAt(nextInBand));
            int end = peakEnd;
            while (end < limit && level[end] >= peak - HoldDb) end++;
            double endTime = Math.Min(envelope.FrameTime(end), nextInBand);
            if (endTime - onset.Time < MinLength) continue;
            int middle = (start + end) / 2;
            if (level[middle] < peak - SteadyDb) continue;
            result.Add(new Sustain(onset.Time, endTime, onset.Band));
        }
        return result;
    }
}
