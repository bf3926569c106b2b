/*
 * Pins down which charts count as playable by a human hand, and the wording used to refuse the
 * others. Short text charts are parsed for a ride seen from the side or from above and handed to
 * the fault finder, which returns the beat and reason of a fault, or null. The refused and
 * playable tables sit close to either side of several limits, so a changed limit tends to show up
 * in one of them. Further tests run the built-in levels, the level file check that turns a fault
 * into an exception, and the shortest approach before a first note.
 */
namespace BeatRider.Game.Tests;

/// <summary>Charts a rider cannot clear flawlessly are refused with the beat and the reason; playable ones pass.</summary>
public class ChartPlayabilityTests
{
    // 120 beats a minute, 2 units a beat: a beat is 0.5 s, and the lead-in of 4 beats 2 s.
    static readonly ChartPlayability.Ride Side = new(120, 2, 4, TopView: false);
    /// <summary>
    /// Same tempo, speed and lead-in as the side view, so only the view changes the outcome.
    /// </summary>
    static readonly ChartPlayability.Ride Top = new(120, 2, 4, TopView: true);

    /// <summary>
    /// Parses with the ride's own Lanes, since an entry such as "4:6" is used only for the view
    /// from above.
    /// </summary>
    static ChartPlayability.Fault? Fault(ChartPlayability.Ride ride, params string[] chart) =>
        ChartPlayability.FindFault(chart.Select(t => ChartNote.Parse(t, ride.Lanes)), ride);

    /// <summary>
    /// The numbers in the reasons follow from the ride: 0.1 beat is 50 ms, and 0.22 beats at 2
    /// units a beat is 0.44 units. Lane 3 to lane 0 in half a beat leaves 250 ms for three steps,
    /// which take 300 ms at 100 ms each.
    /// </summary>
    public static TheoryData<string, bool, string[], float, string> Refused => new()
    {
        { "a tap in another lane during a hold", false, ["4:1~2", "5:2"], 5, "while the hold at beat 4 in lane 1 is held" },
        { "a tap right at a hold's end", false, ["4:1~2", "6:2"], 6, "while the hold at beat 4" },
        { "two holds at once", false, ["4:0~2", "5:3~1"], 5, "two holds at once" },
        { "presses too close together", false, ["4:0", "4.1:1"], 4.1f, "comes 50 ms after the press before it" },
        { "two entries at one beat", false, ["4:0", "4:2"], 4, "write a chord as one entry, '4:0+2'" },
        { "same-lane notes too close", true, ["4:0", "4.22:0"], 4.22f, "0.44 units behind the note at beat 4 in column 0; notes in one column need 0.5 units" },
        { "three lanes in an eighth", false, ["4:3", "4.5:0"], 4.5f, "needs 3 lane steps in 250 ms" },
        { "six columns in a beat", true, ["4:6", "5:0"], 5, "needs 6 column steps in 500 ms" },
        { "a fourth hold in a row", false, ["4:0~0.5", "6:0~0.5", "8:0~0.5", "10:0~0.5"], 10, "4th hold in a row" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Refuses_with_the_beat_and_the_reason(string why, bool top, string[] chart, float beat, string reason)
    {
        // The label only names the case in the test output; the discard counts as a use of the
        // parameter.
        _ = why;
        var fault = Fault(top ? Top : Side, chart);
        Assert.NotNull(fault);
        Assert.Equal(beat, fault.Value.Beat);
        Assert.Contains(reason, fault.Value.Reason);
    }

    [Fact]
    public void Refuses_a_note_at_beat_0_with_no_lead_in_and_takes_it_with_one()
    {
        var fault = Fault(Side with { LeadInBeats = 0 }, "0:0");
        Assert.Equal(new ChartPlayability.Fault(0, "the first note comes 0 ms after the ride starts; it needs at least 1000 ms of approach (more leadInBeats)"), fault);
        // Two beats are exactly the 1000 ms asked for, so the limit itself passes.
        Assert.Null(Fault(Side with { LeadInBeats = 2 }, "0:0"));
    }

    /// <summary>
    /// In the far-twin case the finder has to look ahead: from lane 1 both twins are in reach, but
    /// after lane 0 the note in lane 3 would need three steps in 250 ms, so only striking the chord
    /// in lane 3 works. The hold case counts its 250 ms from the release at beat 6, not from the
    /// press at beat 4.
    /// </summary>
    public static TheoryData<string, bool, string[]> Playable => new()
    {
        { "a chord struck in either lane: the near twin after a lane-3 note", false, ["4:3", "4.5:1+2"] },
        { "the far twin of a chord is taken when the next note wants it", false, ["4:1", "4.5:0+3", "5:3"] },
        { "two lane steps in an eighth at this tempo", false, ["4:2", "4.5:0"] },
        { "a hold, then a note two lanes away after its release", false, ["4:1~2", "6.5:3"] },
        { "three holds in a row", false, ["4:0~0.5", "6:0~0.5", "8:0~0.5"] },
        { "four columns a beat seen from above", true, ["4:6", "5:2"] },
        { "an empty chart", false, [] },
    };

    [Theory]
    [MemberData(nameof(Playable))]
    public void Passes_what_a_hand_can_play(string why, bool top, string[] chart)
    {
        _ = why;
        Assert.Null(Fault(top ? Top : Side, chart));
    }

    /// <summary>
    /// Uses the shipped level files with each level's own ride, so an edit that makes one of their
    /// charts unplayable fails here.
    /// </summary>
    [Theory]
    [InlineData("level1.json")]
    [InlineData("level2.json")]
    [InlineData("level3.json")]
    public void The_built_in_charts_can_be_cleared_flawlessly(string file)
    {
        var level = LevelFile.Load(Path.Combine(LevelRun.ContentRoot, GameContent.LevelFolder, file));
        Assert.Null(ChartPlayability.FindFault(level.ParseChart(), ChartPlayability.Ride.Of(level)));
    }

    [Fact]
    public void The_level_check_refuses_a_chart_past_the_limit_naming_the_beat()
    {
        // Lane 0 to lane 3 within a whole beat passes; the same three steps back in half a beat do
        // not, so the fault names beat 5.5.
        var level = TestLevels.Make(chart: ["4:0", "5:3", "5.5:0"]);
        var e = Assert.Throws<InvalidDataException>(() => LevelFileCheck.Run(level));
        Assert.Equal("chart: beat 5.5: it needs 3 lane steps in 250 ms; a hand makes one every 100 ms at most", e.Message);
    }

    [Fact]
    public void The_shortest_approach_gives_the_first_note_its_lead_and_its_lane_steps()
    {
        // Lane 2 costs two steps on top of the basic approach. The later note and the first note's
        // own beat add nothing.
        Assert.Equal(ChartPlayability.ApproachSeconds + 2 * ChartPlayability.LaneStepSeconds,
            ChartPlayability.ShortestApproachSeconds([ChartNote.Parse("9:2"), ChartNote.Parse("12:0")], Side), 6);
        // With no notes there is nothing to approach, so not even the basic approach is asked for.
        Assert.Equal(0, ChartPlayability.ShortestApproachSeconds([], Side));
    }
}
