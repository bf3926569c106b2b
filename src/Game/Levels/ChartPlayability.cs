using System.Globalization;

namespace BeatRider.Game;

/// <summary>
/// Whether a chart can be cleared flawlessly: every note judged perfect by some sequence of
/// presses and lane (or column) steps that a hand can make at the level's speed. The level check
/// holds every level file to it, and a chart generator can ask it before writing a chart.
/// <para>The human limits, in seconds of play:</para>
/// <list type="bullet">
/// <item><see cref="LaneStepSeconds"/> per lane or column step. Moving three lanes is three taps of
/// one key; a practised finger taps about ten times a second in a short burst, so 0.1 s a step.
/// Two steps fit an eighth note at 140 beats a minute (0.214 s), three do not.</item>
/// <item><see cref="PressGapSeconds"/> between one press (or a hold's release) and the next
/// press of the strike key: the same burst rate of one finger.</item>
/// <item><see cref="ApproachSeconds"/> from the start of the ride to the first note, so it can be
/// seen coming, plus the steps to reach its lane.</item>
/// </list>
/// <para>Besides: a chord is one press in either of its two lanes; two notes in one lane stand
/// at least both perfect windows apart, so a perfect press for one is never perfect for the
/// other as well; nothing is pressed while a hold is held, and the rider keeps the hold's lane until
/// its release; at most three holds follow one another without a tap between (a fourth press
/// that no tap note takes is punished as mashing).</para>
/// </summary>
public static class ChartPlayability
{
    public const double LaneStepSeconds = 0.1;
    public const double PressGapSeconds = 0.1;
    public const double ApproachSeconds = 1.0;
    /// <summary>Presses in a row that no tap note takes before the next is punished as mashing.</summary>
    public const int MaxHoldsInARow = 3;

    /// <summary>What the check needs to know of a level besides its chart.</summary>
    public readonly record struct Ride(float Tempo, float UnitsPerBeat, float LeadInBeats, bool TopView)
    {
        public static Ride Of(LevelFile level) => new(level.Tempo, level.UnitsPerBeat, level.LeadInBeats, level.IsTopView);

        public double SecondsPerBeat => 60.0 / Tempo;

        /// <summary>Seconds from the start of the ride (the lead-in included) to a beat.</summary>
        public double SecondsAt(float beat) => (LeadInBeats + beat) * SecondsPerBeat;

        public int Lanes => TopView ? ChartNote.TopViewColumns : ChartNote.LaneCount;

        /// <summary>Where the rider starts: the lowest lane seen from the side, the middle column from above.</summary>
        public int StartLane => TopView ? ChartNote.TopViewColumns / 2 : 0;

        /// <summary>The least distance between two notes of one lane: both perfect windows side by side, in units.</summary>
        public float LaneGapUnits => 2 * NodeObject.Windows(TopView).Perfect;
    }

    /// <summary>The first place the chart cannot be played flawlessly, and why.</summary>
    public readonly record struct Fault(float Beat, string Reason)
    {
        public override string ToString() => $"beat {Show(Beat)}: {Reason}";
    }

    /// <summary>Refuses a level whose chart cannot be played flawlessly, naming the beat and the reason.</summary>
    /// <exception cref="InvalidDataException">The first fault, as "chart: beat B: reason".</exception>
    public static void Check(LevelFile level)
    {
        if (FindFault(level.ParseChart(), Ride.Of(level)) is { } fault)
            throw new InvalidDataException($"chart: {fault}");
    }

    /// <summary>The first fault of a chart, or null when it can be played flawlessly.</summary>
    /// <param name="notes">The chart's notes in any order; lanes must lie within the ride's lanes.</param>
    public static Fault? FindFault(IEnumerable<ChartNote> notes, Ride ride)
    {
        var sorted = notes.OrderBy(n => n.Beat).ToList();
        if (sorted.Count == 0) return null;
        string lane = ride.TopView ? "column" : "lane";

        var first = sorted[0];
        double firstAt = ride.SecondsAt(first.Beat);
        if (firstAt < ApproachSeconds)
            return new Fault(first.Beat, $"the first note comes {Ms(firstAt)} after the ride starts; it needs at least {Ms(ApproachSeconds)} of approach (more leadInBeats)");

        // Lanes the rider can be in, having played every note so far perfectly.
        var reachable = new HashSet<int> { ride.StartLane };
        var next = new HashSet<int>();
        double freeAt = 0; // when the last press (or hold's release) was made
        ChartNote? previous = null;
        var laneFreeBeat = new Dictionary<int, (float Beat, ChartNote Note)>();
        int holdsInARow = 0;

        foreach (var note in sorted)
        {
            double at = ride.SecondsAt(note.Beat);
            if (previous is { } p)
            {
                if (p.IsHold && note.Beat <= p.Beat + p.HoldBeats)
                    return new Fault(note.Beat, note.IsHold
                        ? $"two holds at once: this one starts while the hold at beat {Show(p.Beat)} in {lane} {p.Lanes[0]} is held"
                        : $"a note in {lane} {string.Join("+", note.Lanes)} while the hold at beat {Show(p.Beat)} in {lane} {p.Lanes[0]} is held; the rider keeps a hold's {lane} until it ends");
                if (note.Beat == p.Beat)
                    return new Fault(note.Beat, $"two notes at the same beat need two presses at once; write a chord as one entry, '{Show(note.Beat)}:{p.Lanes[0]}+{note.Lanes[0]}'");
                if (at - freeAt < PressGapSeconds - 1e-9)
                    return new Fault(note.Beat, $"it comes {Ms(at - freeAt)} after the press before it (beat {Show(p.Beat)}); presses can be repeated every {Ms(PressGapSeconds)} at most");
            }
            foreach (var l in note.Lanes)
            {
                if (laneFreeBeat.TryGetValue(l, out var before) && (note.Beat - before.Beat) * ride.UnitsPerBeat < ride.LaneGapUnits - 1e-4f)
                    return new Fault(note.Beat, $"it stands {Show((note.Beat - before.Beat) * ride.UnitsPerBeat)} units behind the note at beat {Show(before.Note.Beat)} in {lane} {l}; notes in one {lane} need {Show(ride.LaneGapUnits)} units between them, or a perfect press for one is perfect for the other too");
            }

            double time = at - freeAt;
            int steps = int.MaxValue;
            next.Clear();
            foreach (var target in note.Lanes)
                foreach (var from in reachable)
                {
                    int need = Math.Abs(target - from);
                    steps = Math.Min(steps, need);
                    if (need * LaneStepSeconds <= time + 1e-9) next.Add(target);
                }
            if (next.Count == 0)
                return new Fault(note.Beat, $"it needs {steps} {lane} steps in {Ms(time)}; a hand makes one every {Ms(LaneStepSeconds)} at most");
            (reachable, next) = (next, reachable);

            holdsInARow = note.IsHold ? holdsInARow + 1 : 0;
            if (holdsInARow > MaxHoldsInARow)
                return new Fault(note.Beat, $"the {holdsInARow}th hold in a row with no tap note between; the press is punished as mashing after {MaxHoldsInARow}");

            freeAt = ride.SecondsAt(note.Beat + note.HoldBeats);
            foreach (var l in note.Lanes) laneFreeBeat[l] = (note.Beat + note.HoldBeats, note);
            previous = note;
        }
        return null;
    }

    /// <summary>
    /// The shortest lead-in, in seconds before the first note, that still gives it its approach
    /// and the steps to its lane from where the rider starts; 0 for an empty chart.
    /// </summary>
    public static double ShortestApproachSeconds(IEnumerable<ChartNote> notes, Ride ride)
    {
        var first = notes.OrderBy(n => n.Beat).FirstOrDefault();
        if (first.Lanes is null) return 0;
        int steps = first.Lanes.Min(l => Math.Abs(l - ride.StartLane));
        return ApproachSeconds + steps * LaneStepSeconds;
    }

    static string Ms(double seconds) => (seconds * 1000).ToString("0", CultureInfo.InvariantCulture) + " ms";

    static string Show(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
