using System.Globalization;

namespace BeatRider.Game;

/// <summary>
/// A stretch of a level to practise: from its first bar (1 is the music's first) to where the
/// next section begins, in the level's beats. Named after the music's own section where it has
/// one ("chorus"), or only by its bar.
/// </summary>
public sealed record PracticeSection(string Name, int FirstBar, float StartBeat, float EndBeat)
{
    /// <summary>Beats a section is ridden up to before its first note at least: two bars.</summary>
    public const float LeadInBeats = 2 * LevelSections.BeatsPerBar;

    public bool IsFirst => FirstBar == 1;

    /// <summary>"start", "chorus, bar 13" or "bar 9": what the level select and the badge call it.</summary>
    public string Label => IsFirst ? "start" : Name.Length > 0 ? $"{Name}, bar {Bar}" : $"bar {Bar}";

    string Bar => FirstBar.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Whether a practice from here plays the note: the section's own notes for a loop, else
    /// every note from the section on. Notes before it are neither laid nor counted.
    /// </summary>
    public bool Keeps(ChartNote note, bool loop) => note.Beat >= StartBeat && (!loop || note.Beat < EndBeat);

    /// <summary>The level with only the notes a practice from here plays; everything else as it was.</summary>
    public LevelFile Trim(LevelFile level, bool loop) =>
        level.WithChart(level.Chart.Where(text => Keeps(ChartNote.Parse(text, level.LaneCount), loop)).ToArray());

    /// <summary>
    /// Where the ride starts: two bars before the section's first note, or the notes' approach
    /// if that is longer (a lane to reach first), but never before the level's own start.
    /// </summary>
    public float LeadInBeat(LevelFile level, IReadOnlyList<ChartNote> notes)
    {
        var ride = ChartPlayability.Ride.Of(level);
        float first = notes.Count > 0 ? Math.Min(StartBeat, notes[0].Beat) : StartBeat;
        float lead = Math.Max(LeadInBeats, (float)(ChartPlayability.ShortestApproachSeconds(notes, ride) / ride.SecondsPerBeat));
        return Math.Max(-level.LeadInBeats, first - lead);
    }

    /// <summary>
    /// Where a loop turns back: the section's end, or later where its last note (a hold's end)
    /// is not yet a beat behind the rider, so that every note is judged before the turn; never
    /// past the level's end.
    /// </summary>
    public float LoopEndBeat(LevelFile level, IReadOnlyList<ChartNote> notes)
    {
        float last = notes.Count == 0 ? StartBeat : notes.Max(n => n.Beat + n.HoldBeats);
        return Math.Min(level.EndBeat, Math.Max(EndBeat, last + 1));
    }
}
