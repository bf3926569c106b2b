namespace BeatRider.Engine;

/// <summary>A value read from a pattern file with the line it came from, so later checks can point at it.</summary>
readonly record struct Located<T>(T Value, int Line);

/// <summary>A pattern file as written, before its values are checked against each other.</summary>
sealed class PatternSource(string name)
{
    public string Name { get; } = name;
    public Located<string>? Title { get; set; }
    public Located<double>? Tempo { get; set; }
    public Located<double>? BeatsPerBar { get; set; }
    public Located<double>? StepsPerBeat { get; set; }
    public Located<bool>? Loop { get; set; }
    public Located<double>? Volume { get; set; }
    public List<SectionSource>? Sections { get; set; }
    public List<Located<string>>? Arrangement { get; set; }
    /// <summary>Line of the opening brace, for complaints about the file as a whole.</summary>
    public int Line { get; set; } = 1;
}

sealed class SectionSource(string name, int line)
{
    public string Name { get; } = name;
    public int Line { get; } = line;
    public Located<double>? Bars { get; set; }
    public Dictionary<Instrument, Located<string>> Parts { get; } = new();
}
