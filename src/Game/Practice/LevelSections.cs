namespace BeatRider.Game;

/// <summary>Where a level's music begins a section, in seconds from the music's start, and the section's name ("" when it has none).</summary>
public readonly record struct SectionMark(string Name, double Seconds);

/// <summary>
/// The sections a level can be practised from: the music's own (a pattern's arrangement, the
/// stretches the analysis found in a song), on the level's bars of four beats from beat 0, or
/// every eight bars where the music has none.
/// </summary>
public sealed class LevelSections
{
    public const int BeatsPerBar = 4;

    /// <summary>Bars of a section where the music marks none.</summary>
    public const int BarsPerSection = 8;

    /// <summary>
    /// The shortest section offered: a mark sooner after the last one (a one-bar ending, the
    /// analysis hearing a quiet stretch change) joins the section before.
    /// </summary>
    public const int ShortestBars = 4;

    readonly string levelName;

    public LevelSections(LevelFile level, IReadOnlyList<SectionMark>? marks)
    {
        levelName = level.Name;
        Bars = Math.Max(1, (int)Math.Ceiling(level.EndBeat / BeatsPerBar));
        var starts = new SortedDictionary<int, string> { [1] = "" };
        int last = 1;
        foreach (var mark in (marks ?? []).OrderBy(m => m.Seconds))
        {
            int bar = (int)Math.Round(mark.Seconds / level.SecondsPerBeat / BeatsPerBar) + 1;
            if (bar == 1) starts[1] = mark.Name;
            else if (bar - last >= ShortestBars && Bars + 1 - bar >= ShortestBars)
            {
                starts[bar] = mark.Name;
                last = bar;
            }
        }
        if (marks is not { Count: > 0 })
            for (int bar = 1 + BarsPerSection; bar <= Bars; bar += BarsPerSection) starts[bar] = "";

        var firsts = starts.Keys.ToArray();
        for (int i = 0; i < firsts.Length; i++)
        {
            float end = i + 1 < firsts.Length ? StartOf(firsts[i + 1]) : level.EndBeat;
            All.Add(new PracticeSection(starts[firsts[i]], firsts[i], StartOf(firsts[i]), end));
        }
        var notes = level.ParseChart();
        Choices = All.Where(s => notes.Any(n => s.Keeps(n, loop: true))).ToList();
        if (Choices.Count == 0) Choices.Add(All[0]);
    }

    /// <summary>Bars of the level, the last one reaching its end.</summary>
    public int Bars { get; }

    /// <summary>Every section, in order, from bar 1 to the level's end.</summary>
    public List<PracticeSection> All { get; } = new();

    /// <summary>The sections the level select offers: those with notes to play.</summary>
    public List<PracticeSection> Choices { get; }

    static float StartOf(int bar) => (bar - 1) * BeatsPerBar;

    /// <summary>The stretch from a bar to the end of the section it lies in.</summary>
    /// <exception cref="InvalidDataException">The level has no such bar.</exception>
    public PracticeSection From(int bar)
    {
        if (bar < 1 || bar > Bars) throw new InvalidDataException($"practice from bar {bar}: {levelName} has bars 1 to {Bars}");
        var section = All.Last(s => s.FirstBar <= bar);
        return bar == section.FirstBar ? section : section with { FirstBar = bar, StartBeat = StartOf(bar) };
    }
}
