/*
 * Turns the raw values of a PatternSource into a finished MusicPattern. Compile checks the header
 * fields, has LayOut build each section once with steps counted from the section's own start, then
 * walks the arrangement and copies each section's notes to where it plays. The first problem found
 * ends the work with a PatternFormatException, so the order of the checks decides which one the
 * author sees. Later steps rely on earlier checks: the tempo is known to be in range before
 * anything divides by it.
 */
namespace BeatRider.Engine;

/// <summary>Checks a pattern file's values against each other and lays its sections out as note events.</summary>
static class PatternCompiler
{
    /// <summary>
    /// The longest track the arrangement may lay out. Every field can be within its own range and
    /// still ask for hours (10,000 bars of 16 beats at 20 BPM), which would not fit in memory.
    /// </summary>
    public const double MaxLengthSeconds = 600;

    public static MusicPattern Compile(PatternSource source)
    {
        var check = new Checker(source.Name);
        double tempo = check.Required(source.Tempo, source.Line, "tempo", "the tempo in beats per minute, e.g. \"tempo\": 120");
        // Required has thrown if the tempo is absent, so the value can be taken here without a
        // null check.
        check.Range(tempo, 20, 400, source.Tempo!.Value.Line, "tempo", "BPM");
        int beatsPerBar = check.Whole(source.BeatsPerBar, 4, 1, 16, "beatsPerBar");
        int stepsPerBeat = check.Whole(source.StepsPerBeat, 4, 1, 16, "stepsPerBeat");
        double volume = source.Volume?.Value ?? 0.8;
        if (source.Volume is { } v) check.Range(volume, 0, 1, v.Line, "volume", "");
        int stepsPerBar = beatsPerBar * stepsPerBeat;

        var sections = check.Required(source.Sections, source.Line, "sections", "the sections of the track, e.g. \"sections\": { \"verse\": { \"bars\": 8, \"kick\": \"x...\" } }");
        if (sections.Count == 0) throw new PatternFormatException(source.Name, source.Line, "sections", "there are no sections");
        var laidOut = new Dictionary<string, SectionLayout>();
        // Sections are laid out even if the arrangement never names them, so a mistake in an
        // unused section still rejects the file.
        foreach (var section in sections)
            laidOut[section.Name] = LayOut(section, stepsPerBar, 60 / tempo / stepsPerBeat, check);

        var arrangement = check.Required(source.Arrangement, source.Line, "arrangement", "the order of the sections, e.g. \"arrangement\": [\"intro\", \"verse\"]");
        if (arrangement.Count == 0) throw new PatternFormatException(source.Name, source.Line, "arrangement", "the arrangement is empty");
        var events = new List<NoteEvent>();
        var parts = new List<ArrangedSection>();
        int start = 0;
        double secondsPerStep = 60 / tempo / stepsPerBeat;
        foreach (var entry in arrangement)
        {
            if (!laidOut.TryGetValue(entry.Value, out var layout))
                throw new PatternFormatException(source.Name, entry.Line, "arrangement",
                    $"there is no section '{entry.Value}'; the sections are: {string.Join(", ", laidOut.Keys)}");
            // The sum is made in double so that it cannot overflow an int. At 120 BPM and 4 steps
            // per beat a step lasts 0.125 s, so 4800 steps come to exactly 600 s and still pass.
            if ((start + (double)layout.Steps) * secondsPerStep > MaxLengthSeconds)
                throw new PatternFormatException(source.Name, entry.Line, "arrangement",
                    $"with section '{entry.Value}' the track would last longer than {MaxLengthSeconds} seconds at {tempo} BPM; a track is at most {MaxLengthSeconds / 60} minutes");
            // The copy leaves the layout's own events counted from step 0, so a section can be
            // placed again when the arrangement repeats it.
            foreach (var e in layout.Events) events.Add(e with { Step = e.Step + start });
            parts.Add(new ArrangedSection(entry.Value, start, layout.Steps));
            start += layout.Steps;
        }
        // List.Sort is not stable, but no two events tie: a section has one part per instrument
        // and a part has at most one hit per step. Notes on the same step follow the order of the
        // Instrument enum.
        events.Sort((a, b) => a.Step != b.Step ? a.Step.CompareTo(b.Step) : a.Instrument.CompareTo(b.Instrument));

        // By now start has grown to the total number of steps.
        return new MusicPattern(source.Title?.Value ?? source.Name, tempo, beatsPerBar, stepsPerBeat, start,
            source.Loop?.Value ?? false, (float)volume, events, parts);
    }

    sealed record SectionLayout(int Steps, List<NoteEvent> Events);

    static SectionLayout LayOut(SectionSource section, int stepsPerBar, double secondsPerStep, Checker check)
    {
        string field = $"sections.{section.Name}";
        var bars = check.Required(section.Bars, section.Line, field + ".bars", "how many bars the section lasts, e.g. \"bars\": 8");
        check.Range(bars, 1, 10_000, section.Bars!.Value.Line, field + ".bars", "bars");
        if (bars != Math.Floor(bars)) throw new PatternFormatException(check.Source, section.Bars.Value.Line, field + ".bars", "bars must be a whole number");
        // The range check keeps this within an int: at most 10,000 bars of 16 * 16 steps, or
        // 2,560,000.
        int steps = (int)bars * stepsPerBar;
        // Checked before any notes are made, so an overlong section fails before its parts are
        // repeated across it.
        if (steps * secondsPerStep > MaxLengthSeconds)
            throw new PatternFormatException(check.Source, section.Bars.Value.Line, field + ".bars",
                $"{bars} bars last longer than {MaxLengthSeconds} seconds at this tempo; a track is at most {MaxLengthSeconds / 60} minutes");

        var events = new List<NoteEvent>();
        foreach (var (instrument, text) in section.Parts)
        {
            string partField = $"{field}.{instrument.ToString().ToLowerInvariant()}";
            StepCell[] cells;
            // The parser knows only the text of the part, so its message is wrapped here with the
            // file, line and field.
            try { cells = StepParser.Parse(instrument, text.Value); }
            catch (FormatException e) { throw new PatternFormatException(check.Source, text.Line, partField, e.Message); }
            // The empty case is tested first because it would divide by zero. With 32 steps a part
            // of 16 plays twice; one of 12 is refused, and so is one of 64, since parts are not
            // cut short.
            if (cells.Length == 0 || steps % cells.Length != 0)
                throw new PatternFormatException(check.Source, text.Line, partField,
                    $"the part has {cells.Length} steps, which does not divide the section's {steps} steps ({(int)bars} bars of {stepsPerBar}); it repeats to fill the section, so use {stepsPerBar} for one bar or another divisor");
            for (int offset = 0; offset < steps; offset += cells.Length)
                AddNotes(instrument, cells, offset, events);
        }
        return new SectionLayout(steps, events);
    }

    static void AddNotes(Instrument instrument, StepCell[] cells, int offset, List<NoteEvent> events)
    {
        for (int i = 0; i < cells.Length; i++)
        {
            if (cells[i].Kind != StepKind.Hit) continue;
            // A note lasts its own step plus the holds right after it: "A1 - - ." gives length 3.
            // Counting stops at the end of the part, so a note does not run into the next repeat.
            int length = 1;
            while (i + length < cells.Length && cells[i + length].Kind == StepKind.Hold) length++;
            events.Add(new NoteEvent(instrument, offset + i, length, cells[i].Midi, cells[i].Velocity));
        }
    }

    sealed class Checker(string source)
    {
        public string Source => source;

        public T Required<T>(Located<T>? value, int line, string field, string hint) where T : notnull =>
            value is { } v ? v.Value : throw new PatternFormatException(source, line, field, "this field is missing: " + hint);

        /// <summary>
        /// Located values are structs and the lists are classes, so their nullable forms differ and
        /// each needs its own overload.
        /// </summary>
        public T Required<T>(T? value, int line, string field, string hint) where T : class =>
            value ?? throw new PatternFormatException(source, line, field, "this field is missing: " + hint);

        public void Range(double value, double min, double max, int line, string field, string unit)
        {
            // Written as a negation so that NaN, for which both comparisons are false, is refused
            // too.
            if (!(value >= min && value <= max))
                throw new PatternFormatException(source, line, field, $"{value} is outside {min}..{max}{(unit.Length > 0 ? " " + unit : "")}");
        }

        public int Whole(Located<double>? value, int fallback, int min, int max, string field)
        {
            // An absent field takes the fallback, which is not checked against the limits.
            if (value is not { } v) return fallback;
            if (v.Value != Math.Floor(v.Value) || v.Value < min || v.Value > max)
                throw new PatternFormatException(source, v.Line, field, $"{v.Value} must be a whole number from {min} to {max}");
            return (int)v.Value;
        }
    }
}
