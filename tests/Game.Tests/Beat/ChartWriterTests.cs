/*
 * Checks that chart entries can be written into a level file without disturbing the rest of it.
 * The tests take three layers in turn: Entry turns one note into text, WithChart splices entries
 * into the bytes of a level, and Write does this to a file, checks the result and replaces the old
 * file or refuses. Tests that touch the disk work in a temporary folder, deleted afterwards.
 */
using System.Text;

namespace BeatRider.Game.Tests;

/// <summary>Writing chart entries back into level files: the entry grammar, the untouched rest of the file, the safe replace.</summary>
[Collection(ParallelTests.ChartWriter)]
public sealed class ChartWriterTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("beatrider-chart-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Holds things that parsing and re-serialising would lose or alter: a comment, escaped quotes,
    /// an escaped new line and values after the chart. Its endBeat of 16 is the bound that the
    /// refusal test breaks.
    /// </summary>
    const string Level = """
        {
          // a comment the author wrote
          "name": "Test",
          "tempo": 120,
          "music": "music/demo",
          "chart": [
            "1:0", "2:1"
          ],
          "endBeat": 16,
          "multiplierThresholds": [8],
          "story": "keeps \"quotes\" and\nnew lines"
        }
        """;

    static ChartNote Tap(float beat, params int[] lanes) => new(beat, lanes, 0);

    [Theory]
    [InlineData(5f, new[] { 0 }, 0f, "5:0")]
    [InlineData(22.5f, new[] { 1 }, 0f, "22.5:1")]
    [InlineData(51f, new[] { 0, 3 }, 0f, "51:0+3")]
    [InlineData(48f, new[] { 1 }, 1.5f, "48:1~1.5")]
    [InlineData(0.25f, new[] { 2 }, 0f, "0.25:2")]
    public void Entries_are_written_in_the_chart_grammar_and_read_back_the_same(float beat, int[] lanes, float hold, string text)
    {
        var note = new ChartNote(beat, lanes, hold);

        Assert.Equal(text, ChartWriter.Entry(note));
        var back = ChartNote.Parse(text);
        Assert.Equal((note.Beat, note.HoldBeats), (back.Beat, back.HoldBeats));
        // The lanes are compared on their own because xUnit goes through them item by item, while
        // inside a tuple an array would be compared by reference.
        Assert.Equal(note.Lanes, back.Lanes);
    }

    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    public void Only_the_chart_array_changes(string newline)
    {
        // Fixes the line ending explicitly, so the test does not depend on how this source file
        // was saved.
        var original = Level.ReplaceLineEndings(newline);
        var bytes = Encoding.UTF8.GetBytes(original);

        var text = Encoding.UTF8.GetString(ChartWriter.WithChart(bytes, ["3:2", "4:0+1"]));

        // The searched text is 9 characters long, seven for the quoted key plus a colon and a
        // space, so start lands on the opening bracket.
        int start = original.IndexOf("\"chart\": ", StringComparison.Ordinal) + 9;
        int end = original.IndexOf(']', start) + 1;
        Assert.Equal(original[..start], text[..start]);
        // The new array differs in length from the old one, so the untouched tail is located by
        // counting from the end.
        Assert.Equal(original[end..], text[^(original.Length - end)..]);
        // The inserted lines use the file's own line ending, whichever it is.
        Assert.Equal($"[{newline}    \"3:2\", \"4:0+1\"{newline}  ]", text[start..^(original.Length - end)]);
    }

    [Fact]
    public void A_level_without_a_chart_gets_one_after_its_last_value()
    {
        const string bare = "{\n  \"name\": \"Test\", \"endBeat\": 16 // no notes yet\n}\n";

        var text = Encoding.UTF8.GetString(ChartWriter.WithChart(Encoding.UTF8.GetBytes(bare), ["1:0"]));

        // The comma goes directly after 16, ahead of the trailing comment. Placed after the
        // comment's text it would be part of the comment, and the file would no longer parse.
        Assert.Equal("{\n  \"name\": \"Test\", \"endBeat\": 16,\n  \"chart\": [\n    \"1:0\"\n  ] // no notes yet\n}\n", text);
    }

    [Fact]
    public void Many_entries_wrap_twelve_to_a_line()
    {
        // Thirteen entries are the smallest number that wraps: twelve fill the first line and
        // "13:0" stands alone on the second.
        var entries = Enumerable.Range(1, 13).Select(b => $"{b}:0").ToArray();

        var text = Encoding.UTF8.GetString(ChartWriter.WithChart(Encoding.UTF8.GetBytes(Level), entries));

        Assert.Contains("\"12:0\",\n    \"13:0\"\n  ]", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Writing_replaces_the_file_keeps_the_old_one_aside_and_leaves_nothing_else()
    {
        var path = Path.Combine(folder, "level.json");
        File.WriteAllText(path, Level);

        // The notes are passed out of order on purpose: beat 8 comes first here but last in the
        // file, because entries are sorted by beat.
        ChartWriter.Write(path, [Tap(8, 1), Tap(2.5f, 0, 3)]);

        var level = LevelFile.Load(path);
        Assert.Equal(["2.5:0+3", "8:1"], level.Chart);
        Assert.Equal("keeps \"quotes\" and\nnew lines", level.Story);
        Assert.Equal(Level, File.ReadAllText(path + ".bak"));
        // The exact listing also proves that no temporary file stays behind.
        Assert.Equal(["level.json", "level.json.bak"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_chart_the_level_would_refuse_is_not_written_and_its_notes_are_kept_beside()
    {
        var path = Path.Combine(folder, "level.json");
        File.WriteAllText(path, Level);

        var error = Assert.Throws<InvalidDataException>(() => ChartWriter.Write(path, [Tap(20, 0)])); // after endBeat 16

        Assert.Contains("endBeat", error.Message, StringComparison.Ordinal);
        Assert.EndsWith("kept as " + path + ChartWriter.RefusedSuffix, error.Message, StringComparison.Ordinal);
        Assert.Equal(Level, File.ReadAllText(path));
        // There is no .bak, since the level was never replaced. The refused notes go to a file
        // beside it, so the author's work is not lost.
        Assert.Equal(["level.json", "level.json.refused"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        Assert.Contains("\"20:0\"", File.ReadAllText(path + ChartWriter.RefusedSuffix), StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_that_is_not_a_level_object_is_refused_unchanged()
    {
        var path = Path.Combine(folder, "level.json");
        // This is valid JSON, but its root is an array, so there is no object to hold a chart.
        File.WriteAllText(path, "[1, 2]");

        Assert.Throws<InvalidDataException>(() => ChartWriter.Write(path, [Tap(1, 0)]));
        Assert.Equal("[1, 2]", File.ReadAllText(path));
    }
}
