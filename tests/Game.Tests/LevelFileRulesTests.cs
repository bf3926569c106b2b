/*
 * Proves that the level loader refuses a faulty file with a message a level author can act on.
 * Each row of Rules edits a fresh copy of level 1; the theory writes the copy to a temporary
 * folder, loads it and looks for the file's path and the expected fault in the exception. The
 * unchanged level is loaded as a control. Two further tests write raw text or bytes, for faults
 * that an edited JSON tree cannot express.
 */
using System.Text.Json.Nodes;

namespace BeatRider.Game.Tests;

/// <summary>Level 1's own file with one thing changed, for each rule the loader keeps.</summary>
public sealed class LevelFileRulesTests : IDisposable
{
    /// <summary>
    /// A new folder for each test case, since xUnit makes an instance per case; the changed levels
    /// never touch the shipped content.
    /// </summary>
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("beatrider-rules-");

    public void Dispose() => dir.Delete(recursive: true);

    /// <summary>
    /// Parses the file anew on each call, because the rows change the tree in place and one row's
    /// fault must not reach the next.
    /// </summary>
    public static JsonObject Level1() =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(LevelRun.ContentRoot, "levels", "level1.json")))!.AsObject();

    /// <summary>
    /// A row holds a label for the failure message, the edit, and a part of the expected message.
    /// Many rows lean on level 1's own content, so editing that level can break them: "5:3+0"
    /// clashes because the level has "5:0", and "48.5:1~1" because the hold "48:1~1.5" lasts until
    /// beat 49.5. The speed row uses a tempo of 300 and 8 units per beat, which is 300 / 60 * 8 =
    /// 40 units a second against a limit of 12. In the short hold, 0.01 beats make 5 ms, so a beat
    /// lasts about 500 ms.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> Rules => new()
    {
        { "tempo in range", l => l["tempo"] = 10_000, "tempo: 10000 is outside 30 to 300" },
        { "unitsPerBeat in range", l => l["unitsPerBeat"] = 3e38, "unitsPerBeat:" },
        { "leadInBeats in range", l => l["leadInBeats"] = -1, "leadInBeats: -1 is outside" },
        { "endBeat in range", l => l["endBeat"] = 1e30, "endBeat:" },
        { "rider speed bounded", l => { l["tempo"] = 300; l["unitsPerBeat"] = 8; }, "units a second; at most 12" },
        { "beats are numbers", l => Chart(l).Add("NaN:0"), "'NaN:0': the beat is not a number" },
        { "beats are finite", l => Chart(l).Add("Infinity:1"), "'Infinity:1': the beat is not a number" },
        { "beats before the end", l => Chart(l).Add("1e7:1~1"), "endBeat must come after the last note" },
        { "hold lengths finite", l => Chart(l).Add("3:2~NaN"), "a hold length must be a positive number" },
        { "one note per lane per beat", l => Chart(l).Add("5:0"), "lane 0 already has the note '5:0'" },
        { "chords stack too", l => Chart(l).Add("5:3+0"), "lane 0 already has the note '5:0'" },
        { "holds do not overlap", l => Chart(l).Add("48.5:1~1"), "lies on the hold '48:1~1.5' in lane 1" },
        { "thresholds positive", l => l["multiplierThresholds"] = new JsonArray(0, 8), "multiplierThresholds[0]: 0 is outside 1" },
        { "thresholds ascending", l => l["multiplierThresholds"] = new JsonArray(8, 8, 8), "multiplierThresholds[1]: 8 must be above" },
        { "thresholds bounded in number", l => l["multiplierThresholds"] = new JsonArray(Enumerable.Range(1, 50).Select(i => (JsonNode)i).ToArray()), "at most 8 steps" },
        { "key None refused", l => l["keys"]!["up"] = "None", "keys.up: unknown key 'None'" },
        { "numeric key refused", l => l["keys"]!["up"] = "999", "keys.up: unknown key '999'" },
        { "key lists refused", l => l["keys"]!["down"] = "Up,Down", "keys.down: unknown key 'Up,Down'" },
        { "Escape reserved", l => l["keys"]!["attack"] = "Escape", "keys.attack: Escape is kept for the game's own controls" },
        { "F11 reserved", l => l["keys"]!["up"] = "F11", "keys.up: F11 is kept" },
        { "R reserved for the quick restart", l => l["keys"]!["attack"] = "r", "keys.attack: R is kept for the game's own controls: quick restart" },
        { "F3 reserved for the debug overlay", l => l["keys"]!["down"] = "F3", "keys.down: F3 is kept for the game's own controls: the debug overlay" },
        { "the other view's keys reserved too", l => l["keys"]!["left"] = "R", "keys.left: R is kept for the game's own controls: quick restart" },
        { "Tab reserved", l => l["keys"]!["down"] = "Tab", "keys.down: Tab is kept" },
        { "one key one action", l => l["keys"]!["attack"] = "up", "keys.attack: Up is already bound to keys.up" },
        { "obstacles in one lane", l => l["obstacles"] = new JsonArray("30:0+1"), "obstacles[0]: '30:0+1': expected BEAT:LANE" },
        { "obstacles on the road", l => l["obstacles"] = new JsonArray("900:1"), "obstacles[0]: '900:1' stands past endBeat" },
        { "one jump pad per spot", l => l["jumpPads"] = new JsonArray("40:2", "40:2"), "jumpPads[1]: '40:2' is there twice" },
        { "a boss needs the top view", l => l["boss"] = new JsonObject(), "boss: the boss comes from below" },
        { "no holds seen from above", l => l["layout"] = "top", "hold notes belong to the side view" },
        { "null name named", l => l["name"] = null, "name: is missing (null)" },
        { "null chart named", l => l["chart"] = null, "chart: is missing (null)" },
        { "null chart entry named", l => Chart(l).Insert(0, null), "chart[0]: is missing (null)" },
        { "null key named", l => l["keys"]!["attack"] = null, "keys.attack: is missing (null)" },
        { "null tutorial page named", l => l["tutorial"]!.AsArray()[1] = null, "tutorial[1]: is missing (null)" },
        { "null sentence named", l => l["opening"]!["sentences"]!.AsArray()[0] = null, "opening.sentences[0]: is missing (null)" },
        { "null opening named", l => l["opening"] = null, "opening: is missing (null)" },
        { "known layouts only", l => l["layout"] = "diagonal", "layout: 'diagonal' is not a layout" },
        { "roadside spot on the road", l => l["roadside"]!["fromBeat"] = -40, "roadside.fromBeat: -40 is outside -12 to 184" },
        { "roadside spot ends after it starts", l => l["roadside"]!["toBeat"] = -11, "roadside.toBeat: must come after fromBeat" },
        { "null roadside sentence named", l => l["roadside"]!["sentences"]!.AsArray()[1] = null, "roadside.sentences[1]: is missing (null)" },
        { "wrong type names the field", l => l["tempo"] = "fast", "$.tempo" },
        { "hold shorter than a frame", l => Chart(l).Add("3:2~0.01"), "'3:2~0.01': a hold of 0.01 beats lasts 5 ms, shorter than a frame (33.333 ms)" },
        { "hold of nothing", l => Chart(l).Add("3:2~1e-30"), "shorter than a frame" },
        { "chart required", l => l.Remove("chart"), "'chart' is missing" },
        { "multiplierThresholds required", l => l.Remove("multiplierThresholds"), "'multiplierThresholds' is missing" },
        { "tempo required", l => l.Remove("tempo"), "'tempo' is missing" },
    };

    /// <summary>
    /// Returns the live array inside the level, so Add and Insert on it change the document that
    /// will be written.
    /// </summary>
    static JsonArray Chart(JsonObject level) => level["chart"]!.AsArray();

    /// <summary>
    /// The whole message is not compared, only its start and the fault, so wording around the fault
    /// may change freely. The field name is part of most fault texts and has to stay.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rules))]
    public void Each_rule_refuses_with_the_file_the_field_and_the_fault(string rule, Action<JsonObject> change, string fault)
    {
        var level = Level1();
        // The edit comes before the file is written; the loader sees only the text on disk, as it
        // would with a level edited by hand.
        change(level);
        var path = Path.Combine(dir.FullName, "level1.json");
        File.WriteAllText(path, level.ToJsonString());

        // Assert.Throws wants this exact type. A JSON or format exception that escapes the loader
        // unwrapped fails the test, even if its text would match.
        var e = Assert.Throws<InvalidDataException>(() => LevelFile.Load(path));
        Assert.StartsWith(path + ": ", e.Message);
        // Assert.True is used here instead of Assert.Contains so that a failure shows the rule's
        // label next to the message received.
        Assert.True(e.Message.Contains(fault, StringComparison.Ordinal), $"{rule}: {e.Message}");
    }

    /// <summary>
    /// The control for the rules above: if the shipped level were itself refused, a row could pass
    /// or fail for a reason other than its own edit. The 192 counts chart entries and must follow
    /// any change to the level's chart.
    /// </summary>
    [Fact]
    public void Level1_as_shipped_keeps_every_rule()
    {
        var level = LevelFile.Load(Path.Combine(LevelRun.ContentRoot, "levels", "level1.json"));
        Assert.Equal(192, level.Chart.Length);
    }

    /// <summary>
    /// Both rows expect the lower-case name in the message, also when the added field is spelled
    /// "Tempo".
    /// </summary>
    [Theory]
    [InlineData("tempo", "'tempo' is given twice")]
    [InlineData("Tempo", "'tempo' is given twice")] // the names are read in any case, so these are one field
    public void A_field_given_twice_is_refused(string again, string fault)
    {
        var path = Path.Combine(dir.FullName, "twice.json");
        // A JsonObject cannot hold the same name twice, so the second field is spliced in as text:
        // the level's JSON loses its opening brace and follows a new one with the extra field,
        // giving {"tempo": 140, and then the level's own fields, tempo among them.
        File.WriteAllText(path, $"{{\"{again}\": 140, " + Level1().ToJsonString()[1..]);
        var e = Assert.Throws<InvalidDataException>(() => LevelFile.Load(path));
        Assert.StartsWith(path + ": ", e.Message);
        Assert.Contains(fault, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The file also lacks the required fields, so the expected message shows that the encoding is
    /// reported ahead of them.
    /// </summary>
    [Fact]
    public void A_file_that_is_not_utf8_is_refused()
    {
        var path = Path.Combine(dir.FullName, "bad.json");
        // 0xC3 opens a two-byte character and needs a byte from 0x80 to 0xBF after it; 0x28 is a
        // plain "(". The JSON around the pair is well formed, so a reader that swapped bad bytes
        // for a replacement character would not notice them.
        File.WriteAllBytes(path, [.. "{ \"name\": \"A"u8, 0xC3, 0x28, .. "\" }"u8]);
        var e = Assert.Throws<InvalidDataException>(() => LevelFile.Load(path));
        Assert.Contains("not UTF-8", e.Message);
    }
}
