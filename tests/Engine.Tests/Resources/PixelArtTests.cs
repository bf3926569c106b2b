/*
 * Checks PixelArt.Parse on text fixtures: what a good sheet yields, which message and line number
 * a bad one produces, and whether many frames fit in one texture without colliding. Good sheets
 * are verified through ReadBack, which turns texels into the characters they were drawn with, so a
 * wrong offset, row order or colour shows up as different text. Overlap does the rectangle
 * arithmetic for the packing test. Each test parses its own sheet, so nothing mutable is shared.
 */
using System.Numerics;

namespace BeatRider.Engine.Tests;

public sealed class PixelArtTests
{
    /// <summary>
    /// Settings hold until they are replaced: ppu 8 is given once and applies to both frames, while
    /// size and pivot are set again before the second. The closing quotes fix how much indentation
    /// is stripped, so the rows reach the parser without leading spaces.
    /// </summary>
    const string TwoFrames = """
        ; two frames of different sizes, one colour half transparent
        palette
        r #ff0000
        g #00ff0080   ; glow
        B #0000FF
        size 3 2
        ppu 8
        pivot 0.5 0
        frame one
        rg.
        .Br

        size 2 3
        pivot 0 1
        frame two-b
        BB
        g.
        .r
        """;

    [Fact]
    public void Frames_read_back_as_the_characters_they_were_drawn_with()
    {
        var sheet = PixelArt.Parse(TwoFrames, "fixtures/pair.art");

        // The sheet is named after the file, without folder or extension: "fixtures/pair.art"
        // gives "pair".
        Assert.Equal("pair", sheet.Name);
        Assert.Equal(["one", "two-b"], sheet.Frames.Select(f => f.Name));
        Assert.Equal(["rg.", ".Br"], ReadBack(sheet["one"]));
        Assert.Equal(["BB", "g.", ".r"], ReadBack(sheet["two-b"]));
        Assert.Equal((8f, new Vector2(0.5f, 0)), (sheet["one"].PixelsPerUnit, sheet["one"].Pivot));
        Assert.Equal((8f, new Vector2(0, 1)), (sheet["two-b"].PixelsPerUnit, sheet["two-b"].Pivot));
        // Size in pixels over pixels per unit: 3 / 8 = 0.375 and 2 / 8 = 0.25.
        Assert.Equal(new Vector2(0.375f, 0.25f), sheet["one"].WorldSize);
        Assert.All(sheet.Frames, f => Assert.Same(sheet.Texture, f.Texture));
    }

    [Fact]
    public void Unknown_frame_names_are_reported_by_sheet_and_name()
    {
        var sheet = PixelArt.Parse(TwoFrames, "pair.art");

        Assert.False(sheet.TryGetFrame("three", out _));
        var error = Assert.Throws<KeyNotFoundException>(() => sheet["three"]);
        Assert.Contains("'pair' has no frame 'three'", error.Message);
    }

    [Theory]
    [InlineData("palette\nk #000000\nsize 2 1\nframe a\nkz", 5, "unknown palette character 'z' in column 2 of frame 'a'")]
    [InlineData("palette\nk #000000\nsize 3 1\nframe a\nk k", 5, "a space in column 2 of frame 'a'; use '.' for transparent")]
    [InlineData("palette\nk #000000\nsize 2 2\nframe a\nkk\nk", 6, "row 2 of frame 'a' is 1 characters wide; the frame is 2 wide")]
    [InlineData("palette\nk #000000\nsize 2 2\nframe a\nkk\nframe b\nkk\nkk", 6, "frame 'a' has only 1 of its 2 rows")]
    [InlineData("palette\nk #000000\nsize 2 2\nframe a\nkk", 5, "the file ends after 1 of the 2 rows of frame 'a'")]
    [InlineData("palette\nk #000000\nsize 1 1\nframe a\nk\nk", 6, "frame 'a' already has its 1 rows; this row is one too many")]
    [InlineData("palette\nk #00000\nsize 1 1\nframe a\nk", 2, "colour '#00000' is not #RRGGBB or #RRGGBBAA")]
    [InlineData("palette\nk #00000g\nsize 1 1\nframe a\nk", 2, "colour '#00000g' is not")]
    [InlineData("palette\nk #000000\nk #ffffff", 3, "palette character 'k' is defined twice")]
    [InlineData("palette\n. #000000", 2, "'.' cannot be a palette character")]
    [InlineData("frame a\n.", 1, "frame 'a' comes before any 'size WIDTH HEIGHT' line")]
    [InlineData("size 1 1\nframe a\n.\nframe a\n.", 4, "frame 'a' is defined twice")]
    [InlineData("size 1 1\nframe a b\n.", 2, "expected 'frame NAME'")]
    [InlineData("size 1 1\nframe a/b\n.", 2, "frame name 'a/b' may use only")]
    [InlineData("size 0 4", 1, "frame width '0' is not a whole number from 1 to 1024")]
    [InlineData("size 4 2000", 1, "frame height '2000' is not a whole number")]
    [InlineData("ppu -2", 1, "pixels per unit must be above zero")]
    [InlineData("pivot 0.5 half", 1, "pivot y 'half' is not a number")]
    [InlineData("colour k #ffffff", 1, "cannot read 'colour k #ffffff'")]
    [InlineData("palette\nk #000000\n; nothing drawn", 3, "the file has no frames")]
    public void Bad_input_names_the_file_and_line(string text, int line, string problem)
    {
        // The cases are written with "\n" but parsed with "\r\n". A carriage return left on a line
        // would widen the rows and change the quoted names, so the expected messages also prove
        // that it is removed.
        var error = Assert.Throws<ArtFormatException>(() => PixelArt.Parse(text.Replace("\n", "\r\n"), "art/bad.art"));

        Assert.StartsWith($"art/bad.art:{line}: ", error.Message);
        Assert.Contains(problem, error.Message);
        Assert.Equal(line, error.LineNumber);
    }

    [Fact]
    public void Many_frames_pack_without_overlapping()
    {
        // Widths run from 5 to 11 and heights from 3 to 7. Since 7 and 5 share no factor, the
        // pairs repeat only after 35 frames, so the 40 frames cover 35 different sizes and five
        // duplicates.
        var text = "palette\nk #000000\n" + string.Concat(Enumerable.Range(0, 40).Select(i =>
            $"size {5 + i % 7} {3 + i % 5}\nframe f{i}\n" + string.Concat(Enumerable.Repeat(new string('k', 5 + i % 7) + "\n", 3 + i % 5))));

        var sheet = PixelArt.Parse(text, "many.art");

        var rects = sheet.Frames.Select(f => f.Rect).ToList();
        Assert.All(rects, r => Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.W <= sheet.Texture.Width && r.Y + r.H <= sheet.Texture.Height));
        // Starting b at a + 1 compares each pair once and never a frame with itself. The names in
        // the message are right only while Frames keeps the order of the text.
        for (int a = 0; a < rects.Count; a++)
            for (int b = a + 1; b < rects.Count; b++)
                Assert.False(Overlap(rects[a], rects[b]), $"frames f{a} and f{b} overlap");
        Assert.All(sheet.Frames, f => Assert.Equal(new string('k', f.Rect.W), ReadBack(f)[^1]));
    }

    /// <summary>
    /// Right and bottom edges are exclusive, so frames that merely touch do not overlap: with X 0,
    /// W 5 beside X 5, the test 5 &lt; 5 is false.
    /// </summary>
    static bool Overlap((int X, int Y, int W, int H) a, (int X, int Y, int W, int H) b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    /// <summary>Turns a frame's texels back into the fixture's characters.</summary>
    static string[] ReadBack(Sprite sprite)
    {
        // A texel of any other colour makes the lookup throw, so a stray or blended pixel fails
        // the test instead of passing as some character.
        var symbols = new Dictionary<Color, char>
        {
            [Color.FromHex("#ff0000")] = 'r',
            [Color.FromHex("#00ff0080")] = 'g',
            [Color.FromHex("#0000ff")] = 'B',
            [Color.FromHex("#000000")] = 'k',
            [Color.Clear] = '.',
        };
        var (x0, y0, w, h) = sprite.Rect;
        // Row 0 of the rectangle is the first row drawn in the text, so y runs downwards as the
        // fixture is read.
        return Enumerable.Range(0, h)
            .Select(y => new string(Enumerable.Range(0, w).Select(x => symbols[sprite.Texture.GetPixel(x0 + x, y0 + y)]).ToArray()))
            .ToArray();
    }
}
