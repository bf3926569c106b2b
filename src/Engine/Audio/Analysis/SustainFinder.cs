namespace BeatRider.Engine;

/// <summary>
/// Held tones: after an onset, the loudest pitch in its band stays where it is and near its level
/// (not a drum's sweep and quick decay) until it falls away or a new note in that band starts.
/// </summary>
static class SustainFinder
{
    const double MinLength = 0.35;   // s
    const double BodyAfter = 0.05;   // s after the onset where the note's body begins
    const float MinStrength = 0.15f; // weaker onsets are ripples, not notes to hold
    const float Audible = 25;        // dB above the silence floor a held note must sound
    const int Dip = 6;               // frames (35 ms) below the body's level that end the note
    const float NewNote = 0.5f;      // an onset this strong, of the held one's strength, ends it
    const float HoldDb = 8;          // the level may sag this far below the note's body

    public static List<Sustain> Find(OnsetEnvelope envelope, IReadOnlyList<SongOnset> onsets)
    {
        var result = new List<Sustain>();
        int frames = envelope.FrameCount;
        double rate = envelope.FrameRate;
        // The next onset in the same band, found walking backwards.
        // The next onset in the same band that is a new note rather than a ripple in this one, found walking backwards.
        var nextInBandOf = new double[onsets.Count];
        var upcoming = new List<SongOnset>[3] { [], [], [] };
        for (int i = onsets.Count - 1; i >= 0; i--)
        {
            var later = upcoming[(int)onsets[i].Band];
            nextInBandOf[i] = double.PositiveInfinity;
            for (int j = later.Count - 1; j >= 0; j--)
                if (later[j].Strength >= NewNote * onsets[i].Strength) { nextInBandOf[i] = later[j].Time; break; }
            later.Add(onsets[i]);
            if (later.Count > 32) later.RemoveAt(0); // notes further on than that no longer matter
        }
        for (int i = 0; i < onsets.Count; i++)
        {
            var onset = onsets[i];
            if (onset.Strength < MinStrength) continue;
            int g = (int)onset.Band;
            double nextInBand = nextInBandOf[i];

            int start = envelope.FrameAt(onset.Time);
            if (start >= frames) continue;
            // The note's body: its typical level, once an attack on the same beat (a drum's) has
            // passed, in the band that is loudest then: the held pitch.
            var band = envelope.PeakBand[g];
            var level = envelope.PeakLevel[g];
            int bodyFrom = Math.Min(frames, start + (int)(BodyAfter * rate)), bodyTo = Math.Min(frames, start + (int)(MinLength * rate));
            if (bodyTo - bodyFrom < 4) continue;
            float body = Median(level.AsSpan(bodyFrom, bodyTo - bodyFrom));
            if (body < OnsetEnvelope.FloorDb + Audible) continue; // the sound has already died away
            int pitch = MedianBand(band.AsSpan(bodyFrom, bodyTo - bodyFrom));
            int limit = Math.Min(frames, envelope.FrameAt(nextInBand));
            // A dip shorter than a few frames (two partials beating) does not end the note.
            int end = bodyFrom, failing = 0;
            for (int f = bodyFrom; f < limit && failing < Dip; f++)
            {
                bool holds = level[f] >= body - HoldDb && Math.Abs(band[f] - pitch) <= 1;
                failing = holds ? 0 : failing + 1;
                if (holds) end = f + 1;
            }
            double endTime = Math.Min(envelope.FrameTime(end), nextInBand);
            if (endTime - onset.Time < MinLength) continue;
            result.Add(new Sustain(onset.Time, endTime, onset.Band));
        }
        return result;
    }

    static float Median(ReadOnlySpan<float> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    static int MedianBand(ReadOnlySpan<byte> bands)
    {
        var sorted = bands.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
