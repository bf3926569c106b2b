/*
 * Checks that a chart entry's text is read into beat, lanes and hold length, and that bad text or
 * a bad level file is refused with an InvalidDataException whose message says where and why. The
 * entry tests call ChartNote.Parse directly, while the file test writes a real file and goes
 * through LevelFile.Load.
 */
namespace BeatRider.Game.Tests;

public class LevelFileTests
{
    [Theory]
    [InlineData("8:1", 8f, new[] { 1 }, 0f)]
    [InlineData("12.5:0+3", 12.5f, new[] { 0, 3 }, 0f)]
    [InlineData("20:2~1.5", 20f, new[] { 2 }, 1.5f)]
    public void Chart_entries_read_beat_lanes_and_hold_length(string text, float beat, int[] lanes, float hold)
    {
        var note = ChartNote.Parse(text);
        Assert.Equal((beat, hold), (note.Beat, note.HoldBeats));
        Assert.Equal(lanes, note.Lanes);
    }

    /// <summary>
    /// Every text here breaks one rule, and the second value is the part of the message expected
    /// for it. A negative beat shares the wording used for text that is no number, so "-1:0" and
    /// "x:0" expect the same fault.
    /// </summary>
    [Theory]
    [InlineData("8", "expected BEAT:LANE")]
    [InlineData("x:0", "beat is not a number")]
    [InlineData("-1:0", "beat is not a number")]
    [InlineData("8:4", "lanes are 0 to 3")]
    [InlineData("8:0+0", "a lane appears twice")]
    [InlineData("8:0+1+2", "at most two lanes")]
    [InlineData("8:0+1~2", "a hold note takes one lane")]
    [InlineData("8:0~0", "positive number of beats")]
    public void A_bad_chart_entry_names_itself_and_the_fault(string text, string fault)
    {
        var e = Assert.Throws<InvalidDataException>(() => ChartNote.Parse(text));
        Assert.Contains($"'{text}'", e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Theory]
    [InlineData("""{ "name": "X", "music": "m", "tempo": 0, "endBeat": 10, "chart": [], "multiplierThresholds": [] }""", "tempo: 0 is outside 30 to 300")]
    [InlineData("""{ "name": "X", "music": "m", "tempo": 120, "keys": { "attack": "Spacebar" }, "endBeat": 10, "chart": [], "multiplierThresholds": [] }""", "unknown key 'Spacebar'")]
    [InlineData("""{ "name": "X", "music": "m", "tempo": 120, "chart": ["20:0"], "endBeat": 10, "multiplierThresholds": [] }""", "endBeat must come after the last note")]
    [InlineData("""{ "name": "X", "tempoo": 120 }""", "tempoo")]
    [InlineData("""{ "name": "X", """, "level.json")]
    public void A_bad_level_file_is_refused_with_the_file_and_the_reason(string json, string reason)
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var path = Path.Combine(dir.FullName, "level.json");
            File.WriteAllText(path, json);
            var e = Assert.Throws<InvalidDataException>(() => LevelFile.Load(path));
            // The path must open the message, not merely occur in it; the reason may stand
            // anywhere.
            Assert.StartsWith(path, e.Message);
            Assert.Contains(reason, e.Message);
        }
        finally { dir.Delete(recursive: true); }
    }
}
