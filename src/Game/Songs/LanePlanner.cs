using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Puts a chart's notes in lanes: low sounds low, high ones high, the mids between, and a run
/// of the same sound stepping up and down within its pair of lanes; phrase by phrase (two bars)
/// the whole moves up a lane and back, as a melody climbs and falls. A note moves the rider only
/// as many lanes as the time since the last note (or a hold's end) allows at the difficulty's
/// lane step; chords add the neighbouring lane on the strongest beats, so either note clears them.
/// </summary>
public static class LanePlanner
{
    const int Lanes = ChartNote.LaneCount;
    /// <summary>Notes closer than this to the one before never change lane: a quick run stays in one lane.</summary>
    const double StayBelowSeconds = 0.12;
    /// <summary>Chords need this much room either side, so the second lane is never a trap.</summary>
    const double ChordRoomSeconds = 0.25;

    internal static List<SongNote> Plan(List<ChartGenerator.Candidate> chosen, BeatGrid grid, ChartStyle style)
    {
        var notes = new List<SongNote>(chosen.Count);
        int lane = 1;
        double freeAt = double.NegativeInfinity, lastChord = double.NegativeInfinity;
        OnsetBand? previousBand = null;
        for (int i = 0; i < chosen.Count; i++)
        {
            var c = chosen[i];
            double gap = c.Time - freeAt;
            int steps = gap < StayBelowSeconds ? 0 : (int)Math.Floor(gap / style.LaneStepSeconds);
            int wanted = Wanted(c.Band, lane, previousBand == c.Band, Register(grid.BarOf(c.Point.Beat)));
            lane += Math.Clamp(wanted - lane, -steps, steps);

            int chord = -1;
            double period = grid.PeriodAround(c.Time);
            bool roomy = (i == 0 || c.Time - chosen[i - 1].Time >= ChordRoomSeconds) && (i + 1 == chosen.Count || chosen[i + 1].Time - c.Time >= ChordRoomSeconds);
            if (c.HoldEnd == 0 && c.Point.Twelfths == 0 && c.Strength >= style.ChordStrength && roomy && (c.Time - lastChord) / period >= style.BeatsPerChord - 1e-6)
            {
                chord = lane == Lanes - 1 || (lane > 0 && c.Band == OnsetBand.High) ? lane - 1 : lane + 1;
                lastChord = c.Time;
            }
            var note = new SongNote(c.Time, lane, c.HoldEnd, chord, c.Strength);
            notes.Add(note);
            freeAt = note.FreeAt;
            previousBand = c.Band;
        }
        return notes;
    }

    /// <summary>Phrases of two bars, in fours: the second and third ride a lane higher.</summary>
    static int Register(int bar) => (((bar >> 1) % 4) + 4) % 4 is 1 or 2 ? 1 : 0;

    /// <summary>
    /// The lane a sound asks for: the low one's home is the bottom lane, the high one's the top,
    /// the mids' the nearer middle lane; the same sound again steps to the other lane of its pair.
    /// </summary>
    static int Wanted(OnsetBand band, int lane, bool repeated, int register)
    {
        var (home, other) = band switch
        {
            OnsetBand.Low => (register, register + 1),
            OnsetBand.High => (Lanes - 1, Lanes - 2),
            _ => lane >= 2 + register ? (2 + register, 1 + register) : (1 + register, 2 + register),
        };
        home = Math.Min(home, Lanes - 1);
        other = Math.Min(other, Lanes - 1);
        if (!repeated) return home;
        return lane == home ? other : home;
    }
}
