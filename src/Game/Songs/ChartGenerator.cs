using System.Globalization;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>One note of a generated chart, in seconds of the song; a hold has an end, a chord a second lane.</summary>
public readonly record struct SongNote(double Time, int Lane, double HoldEnd = 0, int ChordLane = -1, float Strength = 1)
{
    public bool IsHold => HoldEnd > Time;
    public bool IsChord => ChordLane >= 0;
    /// <summary>When the rider is free again: the hold's end, or the note itself.</summary>
    public double FreeAt => IsHold ? HoldEnd : Time;
}

/// <summary>
/// Charts a song from its analysis: notes on the onsets, snapped to the beat grid at the
/// difficulty's divisions, as many as the difficulty and the section's energy ask for; holds on
/// sustained tones; chords on strong accents; lanes that follow the bands within what a player
/// can ride (<see cref="LanePlanner"/>). The same analysis always gives the same chart.
/// </summary>
public static class ChartGenerator
{
    /// <summary>Bumped whenever a change could change any chart: it keys the song cache with the analyser's version.</summary>
    public const int Version = 1;

    /// <summary>Snapping never moves a note further than this from its onset.</summary>
    public const double MaxSnapSeconds = 0.025;
    /// <summary>Onsets weaker than this (relative to the song's strongest) are ghost notes, never charted.</summary>
    public const float MinStrength = 0.04f;
    /// <summary>Longest hold, in beats: a longer tone is held for its first bar.</summary>
    public const double MaxHoldBeats = 4;
    /// <summary>No note this close to the song's end: the last one is struck before the music fades.</summary>
    public const double EndMarginSeconds = 0.5;

    public static IReadOnlyList<SongNote> Notes(SongAnalysis analysis, SongDifficulty difficulty)
    {
        var style = ChartStyle.For(difficulty);
        var grid = new BeatGrid(analysis);
        var energy = new SectionEnergy(analysis);
        var candidates = Candidates(analysis, grid, style, energy);
        var holds = Holds(analysis, grid, style, energy, candidates);
        var chosen = Choose(analysis, grid, style, energy, candidates, holds);
        return LanePlanner.Plan(chosen, grid, style);
    }

    /// <summary>A charted place: where, how strong, which band, and how much it is worth keeping.</summary>
    internal sealed record Candidate(GridPoint Point, float Strength, OnsetBand Band, double Score)
    {
        public double HoldEnd { get; init; }
        public double Time => Point.Time;
    }

    static List<Candidate> Candidates(SongAnalysis analysis, BeatGrid grid, ChartStyle style, SectionEnergy energy)
    {
        int maxDivision = style.Divisions.Max();
        double exponent = WeightExponent(style);
        var byPlace = new Dictionary<long, Candidate>();
        var local = LocalPeaks(analysis.Onsets);
        for (int i = 0; i < analysis.Onsets.Count; i++)
        {
            var onset = analysis.Onsets[i];
            if (onset.Strength < Math.Max(MinStrength, LocalShare * local[i]) || onset.Time < 0 || onset.Time > analysis.DurationSeconds - EndMarginSeconds || energy.At(onset.Time) <= 0) continue;
            double tolerance = Math.Min(MaxSnapSeconds, 0.25 * grid.PeriodAround(onset.Time) / maxDivision);
            if (!grid.TrySnap(onset.Time, style.Divisions, tolerance, out var point) || point.Time < 0) continue;
            double score = onset.Strength * Math.Pow(grid.Weight(point), exponent);
            if (!byPlace.TryGetValue(point.Key, out var known) || known.Strength < onset.Strength)
                byPlace[point.Key] = new Candidate(point, Math.Max(onset.Strength, known?.Strength ?? 0), onset.Band, Math.Max(score, known?.Score ?? 0));
        }
        return byPlace.Values.OrderBy(c => c.Point.Key).ToList();
    }

    /// <summary>An onset this much weaker than the strongest near it is a ghost of it (a tail, a release), not a note.</summary>
    public const float LocalShare = 0.2f;
    const double LocalSeconds = 2;

    /// <summary>For each onset, the strongest onset within <see cref="LocalSeconds"/> of it: quiet passages keep their own notes.</summary>
    static float[] LocalPeaks(IReadOnlyList<SongOnset> onsets)
    {
        var peaks = new float[onsets.Count];
        var window = new LinkedList<int>(); // indices, strengths descending: a sliding maximum
        int next = 0;
        for (int i = 0; i < onsets.Count; i++)
        {
            while (next < onsets.Count && onsets[next].Time <= onsets[i].Time + LocalSeconds)
            {
                while (window.Count > 0 && onsets[window.Last!.Value].Strength <= onsets[next].Strength) window.RemoveLast();
                window.AddLast(next++);
            }
            while (onsets[window.First!.Value].Time < onsets[i].Time - LocalSeconds) window.RemoveFirst();
            peaks[i] = onsets[window.First!.Value].Strength;
        }
        return peaks;
    }

    /// <summary>Easy keeps to the strong beats; the harder charts take the off-beats as readily as the music offers them.</summary>
    static double WeightExponent(ChartStyle style) => style.Divisions.Max() switch { 1 => 2.0, < 4 => 1.5, _ => style.MinGapSeconds > 0.11 ? 1.0 : 0.7 };

    /// <summary>
    /// Sustained tones that become holds: long enough at this difficulty, starting on a charted
    /// place, over a stretch with no more than a strong onset a beat (a hold hides them), two bars apart at least.
    /// </summary>
    static List<Candidate> Holds(SongAnalysis analysis, BeatGrid grid, ChartStyle style, SectionEnergy energy, List<Candidate> candidates)
    {
        var holds = new List<Candidate>();
        var starts = candidates.ToDictionary(c => c.Point.Key);
        double busyUntil = double.MinValue;
        foreach (var sustain in analysis.Sustains.OrderBy(s => s.Start))
        {
            double period = grid.PeriodAround(sustain.Start);
            if (!grid.TrySnap(sustain.Start, style.Divisions, MaxSnapSeconds, out var start) || !starts.TryGetValue(start.Key, out var note)) continue;
            if (start.Time < busyUntil || energy.At(start.Time) <= 0) continue;
            double endLimit = Math.Min(Math.Min(sustain.End, start.Time + MaxHoldBeats * period), analysis.DurationSeconds - EndMarginSeconds);
            var end = grid.Nearest(endLimit, style.Divisions);
            if (end.Time > endLimit + 1e-9) end = grid.Nearest(endLimit - period / style.Divisions.Max(), style.Divisions);
            if ((end.Time - start.Time) / period < style.MinHoldBeats - 1e-6) continue;
            int hidden = candidates.Count(c => c.Time > start.Time && c.Time < end.Time + ChartStyle.ReleaseGapSeconds && c.Strength >= 0.5f);
            if (hidden > (end.Time - start.Time) / period) continue;
            holds.Add(note with { HoldEnd = end.Time });
            busyUntil = end.Time + ChartStyle.ReleaseGapSeconds + 2 * grid.BeatsPerBar * period;
        }
        return holds;
    }

    /// <summary>
    /// Picks the notes bar by bar: each bar may have as many as the rate and its energy allow
    /// (a bar that could not use its share passes a little on), the best scored first, never
    /// closer to another than the shortest gap nor inside a hold or its release.
    /// </summary>
    static List<Candidate> Choose(SongAnalysis analysis, BeatGrid grid, ChartStyle style, SectionEnergy energy, List<Candidate> candidates, List<Candidate> holds)
    {
        double tempo = Math.Clamp(analysis.TempoBpm, 30, 300);
        double rate = style.NotesPerSecondAt120 * Math.Clamp(tempo / 120, 0.8, 1.25);
        var holdKeys = holds.Select(h => h.Point.Key).ToHashSet();
        var chosen = new SortedList<double, Candidate>();
        foreach (var hold in holds) chosen.Add(hold.Time, hold);

        var bars = candidates.GroupBy(c => grid.BarOf(c.Point.Beat)).OrderBy(g => g.Key);
        double carry = 0;
        int previousBar = int.MinValue;
        foreach (var bar in bars)
        {
            if (bar.Key != previousBar + 1) carry = 0;
            previousBar = bar.Key;
            double barStart = bar.Min(c => c.Time);
            double barSeconds = grid.PeriodAround(barStart) * grid.BeatsPerBar;
            double allowance = carry + rate * barSeconds * Math.Max(energy.Factor(barStart), energy.Factor(barStart + barSeconds / 2));
            int taken = bar.Count(c => holdKeys.Contains(c.Point.Key));
            foreach (var candidate in bar.OrderByDescending(c => c.Score).ThenBy(c => c.Time))
            {
                if (taken + 1 > allowance + 1e-9) break;
                if (holdKeys.Contains(candidate.Point.Key) || !Fits(chosen, candidate, grid, style)) continue;
                chosen.Add(candidate.Time, candidate);
                taken++;
            }
            carry = Math.Clamp(allowance - taken, -1, 1);
        }
        var notes = chosen.Values.ToList();
        // The level file takes only so many entries: the weakest taps go first.
        while (notes.Count > LevelFileCheck.MaxChartEntries)
            notes.Remove(notes.Where(n => n.HoldEnd == 0).MinBy(n => n.Score)!);
        return notes;
    }

    /// <summary>Whether a note keeps the shortest gap to its neighbours, and off every hold and its release.</summary>
    static bool Fits(SortedList<double, Candidate> chosen, Candidate candidate, BeatGrid grid, ChartStyle style)
    {
        double gap = MinGap(grid, style, candidate.Time);
        int i = LowerBound(chosen.Keys, candidate.Time);
        if (i < chosen.Count && chosen.Keys[i] - candidate.Time < gap) return false;
        if (i > 0)
        {
            var before = chosen.Values[i - 1];
            if (candidate.Time - before.Time < gap) return false;
            if (before.HoldEnd > 0 && candidate.Time < before.HoldEnd + ChartStyle.ReleaseGapSeconds) return false;
        }
        // A hold further back may still run: holds are at most a bar long.
        for (int j = i - 2; j >= 0 && candidate.Time - chosen.Keys[j] < MaxHoldBeats * grid.PeriodAround(candidate.Time) * 1.5; j--)
            if (chosen.Values[j].HoldEnd > 0 && candidate.Time < chosen.Values[j].HoldEnd + ChartStyle.ReleaseGapSeconds) return false;
        return true;
    }

    internal static double MinGap(BeatGrid grid, ChartStyle style, double time) =>
        Math.Max(style.MinGapBeats * grid.PeriodAround(time), style.MinGapSeconds) - 1e-6;

    static int LowerBound(IList<double> keys, double value)
    {
        int lo = 0, hi = keys.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (keys[mid] < value) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    /// <summary>The level file of a song's chart: notes at fractional beats on a steady clock at the song's tempo (see the README).</summary>
    public static LevelFile Level(SongAnalysis analysis, IReadOnlyList<SongNote> notes, SongDifficulty difficulty, string music, string title, string? artist)
    {
        float tempo = (float)Math.Clamp(Math.Round(analysis.TempoBpm, 3), LevelFileCheck.MinTempo, LevelFileCheck.MaxTempo);
        double beatsPerSecond = tempo / 60.0;
        string Beat(double seconds) => (seconds * beatsPerSecond).ToString("0.###", CultureInfo.InvariantCulture);
        var chart = new string[notes.Count];
        for (int i = 0; i < notes.Count; i++)
        {
            var n = notes[i];
            string lanes = n.IsChord ? $"{n.Lane}+{n.ChordLane}" : n.Lane.ToString(CultureInfo.InvariantCulture);
            string hold = n.IsHold ? "~" + ((n.HoldEnd - n.Time) * beatsPerSecond).ToString("0.###", CultureInfo.InvariantCulture) : "";
            chart[i] = $"{Beat(n.Time)}:{lanes}{hold}";
        }
        string heading = artist is { Length: > 0 } ? $"{title} by {artist}" : title;
        return new LevelFile
        {
            Name = Clip(title, 64),
            Title = Clip(heading, 200),
            Layout = LevelFile.SideLayout,
            Tempo = tempo,
            Music = music,
            UnitsPerBeat = (float)Math.Clamp(RiderSpeed / beatsPerSecond, LevelFileCheck.MinUnitsPerBeat, LevelFileCheck.MaxUnitsPerBeat),
            LeadInBeats = (float)Math.Min(LevelFileCheck.MaxLeadInBeats, Math.Ceiling(LeadInSeconds * beatsPerSecond)),
            EndBeat = (float)Math.Min(LevelFileCheck.MaxEndBeat, Math.Ceiling((analysis.DurationSeconds + 1) * beatsPerSecond)),
            MultiplierThresholds = [8, 16, 24],
            Chart = chart,
            SkipStory = true,
            Opening = new LevelFile.OpeningDialogue
            {
                Name = Clip(heading, 200),
                Sentences = [$"{difficulty} chart, {notes.Count} notes. Ready to ride?"],
                Yes = "Ride",
            },
        };
    }

    /// <summary>World units a second: the same road speed at any tempo, so that spacing reads as time.</summary>
    public const double RiderSpeed = 4.5;
    /// <summary>Riding before the music starts, seconds: time to settle in a lane before the first note.</summary>
    public const double LeadInSeconds = 4;

    static string Clip(string text, int length) => text.Length <= length ? text : text[..(length - 1)] + "…";
}

/// <summary>The song's loudness by section: none in silence, and a factor that gives quiet sections fewer notes and loud ones more.</summary>
sealed class SectionEnergy
{
    readonly Section[] sections;
    readonly double meanShare;

    public SectionEnergy(SongAnalysis analysis)
    {
        sections = analysis.Sections.OrderBy(s => s.Start).ToArray();
        double weighted = 0, length = 0;
        foreach (var s in sections)
            if (s.Energy > 0) { weighted += Share(s.Energy) * (s.End - s.Start); length += s.End - s.Start; }
        meanShare = length > 0 ? weighted / length : 1;
    }

    /// <summary>Energy from 0 (silence) to 1; 1 where the analysis found no sections.</summary>
    public float At(double time)
    {
        if (sections.Length == 0) return 1;
        int lo = 0, hi = sections.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (sections[mid].Start <= time) lo = mid; else hi = mid - 1;
        }
        var s = sections[lo];
        return time >= s.Start && time < s.End ? s.Energy : 0;
    }

    /// <summary>How many notes this time gets against the song's mean: 0 in silence, about 0.3 to 1.6 elsewhere.</summary>
    public double Factor(double time)
    {
        float e = At(time);
        return e <= 0 ? 0 : Math.Clamp(Share(e) / meanShare, 0.3, 1.6);
    }

    static double Share(float energy) => 0.3 + 0.7 * energy;
}
