/*
 * Checks a loaded level and throws an InvalidDataException at the first rule it breaks; a level
 * that passes comes back unchanged and without a result. Run is the way in and its order matters:
 * the plain numbers come first, because the speed, chart, spot and roadside checks calculate with
 * them. The chart is parsed and checked before the boss's explosions are matched to its notes, and
 * the hazard lists are refused if null before the view rule counts them. The small helpers at the
 * end do the null, length and range tests and build the messages. Nothing is kept between calls.
 */
using System.Globalization;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The rules a level file must keep so that its scene builds and plays as written. Each
/// refusal names the field or the chart entry and the fault, in the file's own field names.
/// </summary>
public static class LevelFileCheck
{
    public const float MinTempo = 30, MaxTempo = 300;
    public const float MinUnitsPerBeat = 0.5f, MaxUnitsPerBeat = 8;
    public const float MaxLeadInBeats = 64;
    /// <summary>Twenty minutes (the longest song the game takes) at the fastest tempo.</summary>
    public const float MaxEndBeat = 6000;
    /// <summary>
    /// World units a second the rider may ride. Faster, a note would cross the hit line in about
    /// a frame, too quick to strike (the triggers themselves are sized to the longest frame's travel).
    /// </summary>
    public const float MaxRiderSpeed = 12;
    /// <summary>
    /// The first limits how many steps there may be, the second how many hits a single step may ask
    /// for.
    /// </summary>
    public const int MaxThresholds = 8, MaxThreshold = 10_000;
    public const int MaxChartEntries = 4000;
    /// <summary>
    /// The shortest hold, in seconds: a frame at the lowest frame-rate limit the game offers. A
    /// hold shorter than that could not be pressed in one frame and let go in a later one.
    /// </summary>
    public const float MinHoldSeconds = 1f / 30;
    public const int MaxPages = 20, MaxSentences = 20, MaxTextLength = 4000;

    public static void Run(LevelFile level)
    {
        // Text also refuses null, so it has to run before the name's length is read on the next
        // line.
        Text(level.Name, "name", maxLength: 64);
        if (level.Name.Length == 0) throw Fault("name", "the level needs a name");
        Range(level.Tempo, MinTempo, MaxTempo, "tempo", "beats per minute");
        Range(level.UnitsPerBeat, MinUnitsPerBeat, MaxUnitsPerBeat, "unitsPerBeat", "units");
        Range(level.LeadInBeats, 0, MaxLeadInBeats, "leadInBeats", "beats");
        Range(level.EndBeat, 1, MaxEndBeat, "endBeat", "beats");
        // Units per beat times beats per minute, over 60, gives units a second. Both factors can
        // be in range and their product still too fast: 8 units at tempo 90 is exactly 12 and
        // passes, while 8 at tempo 120 is 16 and is refused.
        float speed = level.UnitsPerBeat * level.Tempo / 60;
        if (speed > MaxRiderSpeed)
            throw Fault("tempo", $"tempo {Show(level.Tempo)} with unitsPerBeat {Show(level.UnitsPerBeat)} makes the rider ride {Show(speed)} units a second; at most {Show(MaxRiderSpeed)} can be played");

        Thresholds(level.MultiplierThresholds);
        Keys(level.Keys, level.IsTopView);
        Chart(level);
        // Runs only after Chart has accepted each entry on its own and each lane for overlaps.
        ChartPlayability.Check(level);
        // Must stay ahead of the view rule further down, which reads the length of these same
        // lists without a null test.
        foreach (var kind in HazardTable.All) Spots(kind.Spots(level), kind.Field, level);
        Boss(level);
        Tutorial(level.Tutorial);
        Opening(level.Opening);
        Roadside(level);
        Text(level.Title, "title", maxLength: 200);
        Text(level.Layout, "layout", maxLength: 20);
        if (level.Layout is not (LevelFile.SideLayout or LevelFile.TopLayout))
            throw Fault("layout", $"'{LogText.Escape(level.Layout)}' is not a layout this game builds; use \"side\" or \"top\"");
        // A hazard unfit for the top view is refused only if the level places one; its empty list
        // passes. The "!" relies on the earlier Spots pass having refused null lists.
        foreach (var kind in HazardTable.All)
            if (level.IsTopView && kind.NotFromAbove is { } why && kind.Spots(level)!.Length > 0) throw Fault(kind.Field, why);
        Text(level.Music, "music", maxLength: 1024); // a song of the player's own is named by its full path
        if (level.Music.Length == 0) throw Fault("music", "the level needs its music, e.g. \"music/level1\"");
        Text(level.Story, "story", MaxTextLength);
    }

    /// <summary>
    /// An empty list passes, null does not. The steps must rise strictly: 10, 20, 20 fails at index
    /// 2, since equal neighbours are refused as well as falling ones.
    /// </summary>
    static void Thresholds(int[]? thresholds)
    {
        if (thresholds is null) throw Null("multiplierThresholds");
        if (thresholds.Length > MaxThresholds) throw Fault("multiplierThresholds", $"there are {thresholds.Length}; at most {MaxThresholds} steps of the multiplier");
        for (int i = 0; i < thresholds.Length; i++)
        {
            if (thresholds[i] is < 1 or > MaxThreshold)
                throw Fault($"multiplierThresholds[{i}]", $"{thresholds[i]} is outside 1 to {MaxThreshold} hits");
            if (i > 0 && thresholds[i] <= thresholds[i - 1])
                throw Fault($"multiplierThresholds[{i}]", $"{thresholds[i]} must be above the step before it ({thresholds[i - 1]}): the thresholds ascend");
        }
    }

    static void Keys(LevelFile.KeyBindings? keys, bool topView)
    {
        if (keys is null) throw Null("keys");
        // Remembers which field took each key, so that a second use can name the first.
        var bound = new Dictionary<Key, string>();
        // Only the pair for the level's own view gets the full check along with attack. The other
        // pair is tested for reserved keys alone, so an unknown name or a repeated key there
        // passes.
        var lanes = new[] { ("keys.up", keys.Up), ("keys.down", keys.Down) };
        var columns = new[] { ("keys.left", keys.Left), ("keys.right", keys.Right) };
        // The other view's keys are defaults of the Settings screen too: none may be a key the game keeps.
        foreach (var (field, name) in topView ? lanes : columns)
            if (KeyName.TryParse(name, out var kept) && ReservedKeys.UseOf(kept) is { } keptFor)
                throw Fault(field, $"{kept} is kept for the game's own controls: {keptFor}");
        foreach (var (field, name) in (topView ? columns : lanes).Append(("keys.attack", keys.Attack)))
        {
            if (name is null) throw Null(field);
            if (!KeyName.TryParse(name, out var key)) throw Fault(field, $"unknown key '{LogText.Escape(name)}'; name one key, such as Up, W or Space");
            if (ReservedKeys.UseOf(key) is { } use) throw Fault(field, $"{key} is kept for the game's own controls: {use}");
            if (bound.TryGetValue(key, out var other)) throw Fault(field, $"{key} is already bound to {other}");
            bound[key] = field;
        }
    }

    static void Chart(LevelFile level)
    {
        var chart = level.Chart ?? throw Null("chart");
        // Counted before the loop, so an oversized chart is refused without parsing its entries.
        if (chart.Length > MaxChartEntries) throw Fault("chart", $"there are {chart.Length} entries; at most {MaxChartEntries}");
        var notes = new List<(ChartNote Note, string Text)>(chart.Length);
        for (int i = 0; i < chart.Length; i++)
        {
            if (chart[i] is not { } text) throw Null($"chart[{i}]");
            var note = ChartNote.Parse(text, level.LaneCount);
            if (note.IsHold && level.IsTopView)
                throw new InvalidDataException($"chart entry '{LogText.Escape(text)}': hold notes belong to the side view");
            // The limit is in seconds but the file counts beats, so the same hold may pass at one
            // tempo and fail at a faster one. At half a second a beat, a hold of 0.05 beats lasts
            // 25 ms and is refused; about 0.067 beats is the shortest allowed.
            if (note.IsHold && note.HoldBeats * level.SecondsPerBeat < MinHoldSeconds)
                throw new InvalidDataException($"chart entry '{LogText.Escape(text)}': a hold of {Show(note.HoldBeats)} beats lasts {Show(note.HoldBeats * level.SecondsPerBeat * 1000)} ms, shorter than a frame ({Show(MinHoldSeconds * 1000)} ms); write a tap, or hold for at least {Show(MinHoldSeconds / level.SecondsPerBeat)} beats");
            // Measures from the note's end, not its start: with endBeat 100, a hold of 2 beats
            // from beat 98 is refused because it ends exactly there.
            if (note.Beat + note.HoldBeats >= level.EndBeat)
                throw new InvalidDataException($"chart entry '{LogText.Escape(text)}': endBeat must come after the last note (endBeat is {Show(level.EndBeat)})");
            // The entry's own text is kept beside the parsed note so that the overlap messages can
            // quote it.
            notes.Add((note, text));
        }
        // One lane at a time, by beat: each note must start after the one before has ended.
        for (int lane = 0; lane < level.LaneCount; lane++)
        {
            (ChartNote Note, string Text)? previous = null;
            // A note covering several lanes is visited once in each of them. The sort is stable,
            // so of two notes on the same beat the one later in the chart is the one refused.
            foreach (var entry in notes.Where(n => n.Note.Lanes.Contains(lane)).OrderBy(n => n.Note.Beat))
            {
                // Comparing with the previous note is enough, because each note accepted so far
                // starts after the one before it ends. Touching counts as overlap: after a hold
                // from beat 4 lasting 2 beats, a note at 6 is refused and one at 6.25 passes.
                if (previous is { } p && entry.Note.Beat <= p.Note.Beat + p.Note.HoldBeats)
                {
                    string why = p.Note.IsHold
                        ? $"it lies on the hold '{LogText.Escape(p.Text)}' in lane {lane}; notes in one lane may not overlap"
                        : $"lane {lane} already has the note '{LogText.Escape(p.Text)}' at beat {Show(entry.Note.Beat)}; one note per lane per beat";
                    throw new InvalidDataException($"chart entry '{LogText.Escape(entry.Text)}': {why}");
                }
                previous = entry;
            }
        }
    }

    /// <summary>
    /// Applies to each hazard's list separately, not to the level's total.
    /// </summary>
    public const int MaxSpots = 500;

    static void Spots(string[]? spots, string field, LevelFile level)
    {
        float endBeat = level.EndBeat;
        if (spots is null) throw Null(field);
        if (spots.Length > MaxSpots) throw Fault(field, $"there are {spots.Length}; at most {MaxSpots}");
        // Spots compare by parsed beat and lane, not by their text, so two spellings of the same
        // place count as a duplicate. Different lanes at one beat are allowed.
        var seen = new HashSet<RoadSpot>();
        for (int i = 0; i < spots.Length; i++)
        {
            if (spots[i] is not { } text) throw Null($"{field}[{i}]");
            RoadSpot spot;
            // The parser's message does not know which list it came from; rethrowing adds the
            // field and index.
            try { spot = RoadSpot.Parse(text, level.LaneCount); }
            catch (InvalidDataException e) { throw Fault($"{field}[{i}]", e.Message); }
            if (spot.Beat >= endBeat) throw Fault($"{field}[{i}]", $"'{LogText.Escape(text)}' stands past endBeat ({Show(endBeat)})");
            if (!seen.Add(spot)) throw Fault($"{field}[{i}]", $"'{LogText.Escape(text)}' is there twice");
        }
    }

    public const int MaxZombies = 60;
    public const float MinFrontGap = 1.5f, MaxFrontGap = 6;

    /// <summary>
    /// The boss is optional: a level without one passes at once.
    /// </summary>
    static void Boss(LevelFile level)
    {
        if (level.Boss is not { } boss) return;
        if (!level.IsTopView) throw Fault("boss", "the boss comes from below: it needs the top view (\"layout\": \"top\")");
        if (boss.Zombies is < 0 or > MaxZombies) throw Fault("boss.zombies", $"{boss.Zombies} is outside 0 to {MaxZombies}");
        Range(boss.FrontGap, MinFrontGap, MaxFrontGap, "boss.frontGap", "units");
        if (boss.ExplosionBeats is not { } beats) throw Null("boss.explosionBeats");
        // Parses the chart again, which relies on Chart having accepted it. Only the beats where
        // notes start are collected, and they are matched exactly, so an explosion at the end of a
        // hold is refused unless another note starts there.
        var noteBeats = level.ParseChart().Select(n => n.Beat).ToHashSet();
        for (int i = 0; i < beats.Length; i++)
            if (!noteBeats.Contains(beats[i]))
                throw Fault($"boss.explosionBeats[{i}]", $"no note of the chart stands at beat {Show(beats[i])}");
    }

    /// <summary>
    /// No pages at all is allowed, as is an empty title or text; null is refused at each level.
    /// </summary>
    static void Tutorial(LevelFile.TutorialPage[]? pages)
    {
        if (pages is null) throw Null("tutorial");
        if (pages.Length > MaxPages) throw Fault("tutorial", $"there are {pages.Length} pages; at most {MaxPages}");
        for (int i = 0; i < pages.Length; i++)
        {
            if (pages[i] is not { } page) throw Null($"tutorial[{i}]");
            Text(page.Title, $"tutorial[{i}].title", maxLength: 200);
            Text(page.Text, $"tutorial[{i}].text", MaxTextLength);
        }
    }

    /// <summary>
    /// Unlike the boss and the roadside talk, the opening must be present, though its list of
    /// sentences may be empty.
    /// </summary>
    static void Opening(LevelFile.OpeningDialogue? opening)
    {
        if (opening is null) throw Null("opening");
        Text(opening.Name, "opening.name", maxLength: 200);
        Text(opening.Yes, "opening.yes", maxLength: 200);
        if (opening.Sentences is not { } sentences) throw Null("opening.sentences");
        if (sentences.Length > MaxSentences) throw Fault("opening.sentences", $"there are {sentences.Length}; at most {MaxSentences}");
        for (int i = 0; i < sentences.Length; i++)
            Text(sentences[i], $"opening.sentences[{i}]", MaxTextLength);
    }

    static void Roadside(LevelFile level)
    {
        if (level.Roadside is not { } talk) return;
        Text(talk.Name, "roadside.name", maxLength: 200);
        Text(talk.Portrait, "roadside.portrait", maxLength: 64);
        Text(talk.Reply, "roadside.reply", maxLength: 200);
        // The spot may lie in the lead-in (negative beats), but on the road.
        Range(talk.FromBeat, -level.LeadInBeats, level.EndBeat, "roadside.fromBeat", "beats");
        // Uses fromBeat as the lower bound, so fromBeat has to be checked first. Range includes
        // its ends, which is why equal beats need the separate refusal that follows.
        Range(talk.ToBeat, talk.FromBeat, level.EndBeat, "roadside.toBeat", "beats");
        if (talk.ToBeat == talk.FromBeat) throw Fault("roadside.toBeat", "must come after fromBeat");
        if (talk.Sentences is not { } sentences) throw Null("roadside.sentences");
        if (sentences.Length > MaxSentences) throw Fault("roadside.sentences", $"there are {sentences.Length}; at most {MaxSentences}");
        for (int i = 0; i < sentences.Length; i++)
            Text(sentences[i], $"roadside.sentences[{i}]", MaxTextLength);
    }

    /// <summary>
    /// Empty text passes; fields that need content, such as name and music, test for that
    /// themselves.
    /// </summary>
    static void Text(string? value, string field, int maxLength)
    {
        if (value is null) throw Null(field);
        if (value.Length > maxLength) throw Fault(field, $"the text has {value.Length} characters; at most {maxLength}");
    }

    /// <summary>
    /// Both ends are allowed.
    /// </summary>
    static void Range(float value, float min, float max, string field, string unit)
    {
        // Written so that NaN fails too.
        if (!(value >= min && value <= max)) throw Fault(field, $"{Show(value)} is outside {Show(min)} to {Show(max)} {unit}");
    }

    /// <summary>
    /// At most three decimals and a point in any culture, so that messages match how numbers stand
    /// in the file: 33.3333 shows as 33.333, and 2 as 2.
    /// </summary>
    static string Show(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns the exception rather than throwing it, so that callers write "throw" themselves and
    /// the compiler knows the value is not null afterwards.
    /// </summary>
    static InvalidDataException Null(string field) => Fault(field, "is missing (null)");

    static InvalidDataException Fault(string field, string why) => new($"{field}: {why}");
}
