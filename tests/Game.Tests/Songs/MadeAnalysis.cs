using BeatRider.Engine;

namespace BeatRider.Game.Tests;

/// <summary>Analyses written by hand: a steady grid with onsets where a drum kit would play, in known sections.</summary>
static class MadeAnalysis
{
    /// <summary>
    /// <paramref name="seconds"/> of music at a tempo from its first beat: kick on beats 1 and 3,
    /// snare on 2 and 4, hats on every sixteenth (the eighths louder), a sustained pad
    /// every fourth bar; the sections listed (start, end, energy), or one loud one.
    /// </summary>
    public static SongAnalysis Drums(double bpm = 120, double offset = 0.25, double seconds = 60, (double Start, double End, float Energy)[]? sections = null)
    {
        double period = 60 / bpm;
        var beats = new List<double>();
        for (double t = offset; t < seconds; t += period) beats.Add(t);
        var parts = (sections ?? [(0, seconds, 1f)]).Select(s => new Section(s.Start, s.End, s.Energy)).ToList();
        float EnergyAt(double t) => parts.FirstOrDefault(s => t >= s.Start && t < s.End).Energy;
        var onsets = new List<SongOnset>();
        var sustains = new List<Sustain>();
        for (int b = 0; b < beats.Count; b++)
        {
            double t = beats[b];
            float loud = EnergyAt(t);
            if (loud <= 0) continue;
            onsets.Add(b % 2 == 0 ? new SongOnset(t, 0.95f * loud, OnsetBand.Low) : new SongOnset(t, 0.8f * loud, OnsetBand.Mid));
            for (int s = 1; s < 4; s++) onsets.Add(new SongOnset(t + s * period / 4, (s == 2 ? 0.45f : 0.25f) * loud, OnsetBand.High));
            if (b % 16 == 8) sustains.Add(new Sustain(t, t + 3 * period, OnsetBand.Mid));
        }
        onsets.Sort((x, y) => x.Time.CompareTo(y.Time));
        return new SongAnalysis(seconds, bpm, offset, beats, 4, 0, onsets, sustains, parts);
    }
}
