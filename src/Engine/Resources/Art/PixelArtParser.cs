/*
 * Turns the text of a sprite sheet into a list of frames in one pass, with a new parser for each
 * call. Parse feeds trimmed lines to ReadLine, which treats a line as a pixel row while the
 * current frame lacks rows and as a directive or palette entry otherwise; Finish then checks the
 * end state. Size, pixels per unit, pivot and palette persist between lines, and a frame takes the
 * values in force when it begins. A frame enters the list before its rows are read, and ReadRow
 * fills its buffer afterwards. The first fault throws, so no partial list is returned.
 */
using System.Globalization;
using System.Numerics;

namespace BeatRider.Engine;

/// <summary>
/// Reads the text form of a sprite sheet line by line (see <see cref="PixelArt"/> for the format).
/// Every fault becomes an <see cref="ArtFormatException"/> naming the file and line.
/// </summary>
internal sealed class PixelArtParser
{
    /// <summary>
    /// Bounds the pixel buffer too: 1024 × 1024 × 4 is 4 MiB, so the size arithmetic cannot
    /// overflow an int.
    /// </summary>
    public const int MaxFrameSide = 1024;

    static readonly string[] Keywords = ["palette", "size", "ppu", "pivot", "frame"];

    readonly string fileName;
    readonly Dictionary<char, (byte R, byte G, byte B, byte A)> palette = new();
    readonly List<ArtFrame> frames = new();
    readonly HashSet<string> frameNames = new(StringComparer.Ordinal);
    /// <summary>
    /// Counts from 1, because Parse raises it before reading each line.
    /// </summary>
    int lineNumber;
    bool inPalette;
    int width, height;
    float pixelsPerUnit = 16;
    Vector2 pivot = new(0.5f, 0.5f);

    // The frame whose rows are being read.
    string frameName = "";
    byte[]? framePixels;
    /// <summary>
    /// Kept apart from width and height: after a 32-row frame, 'size 48 64' would otherwise make 32
    /// rows look unfinished.
    /// </summary>
    int frameWidth, frameHeight, rowsRead;

    PixelArtParser(string fileName) => this.fileName = fileName;

    /// <summary>
    /// False before the first frame, when both counts are 0.
    /// </summary>
    bool ReadingRows => rowsRead < frameHeight;

    public static List<ArtFrame> Parse(string text, string fileName)
    {
        var parser = new PixelArtParser(fileName);
        foreach (var line in text.Split('\n'))
        {
            parser.lineNumber++;
            // Trim also removes the '\r' that splitting on '\n' leaves in files with Windows line
            // endings.
            parser.ReadLine(line.Trim());
        }
        return parser.Finish();
    }

    void ReadLine(string line)
    {
        if (line.Length == 0 || line[0] == ';') return;
        // The line is not empty and does not start with ';', so there is at least one token.
        var tokens = Tokens(line);
        bool directive = Array.IndexOf(Keywords, tokens[0]) >= 0;
        if (ReadingRows)
        {
            // The row goes in whole, not cut at ';', so a comment after the pixels fails the width
            // or palette check.
            if (!directive) { ReadRow(line); return; }
            throw Fail($"frame '{frameName}' has only {rowsRead} of its {frameHeight} rows");
        }
        // Any directive closes the palette section; a later 'palette' line reopens it and keeps
        // the earlier entries.
        if (directive) inPalette = false;
        switch (tokens[0])
        {
            case "palette": Expect(tokens, 0, "palette"); inPalette = true; break;
            case "size": ReadSize(tokens); break;
            case "ppu": Expect(tokens, 1, "ppu PIXELS"); pixelsPerUnit = PositiveNumber(tokens[1], "pixels per unit"); break;
            case "pivot": Expect(tokens, 2, "pivot X Y"); pivot = new Vector2(Number(tokens[1], "pivot x"), Number(tokens[2], "pivot y")); break;
            case "frame": BeginFrame(tokens); break;
            default: ReadOther(line, tokens); break;
        }
    }

    void ReadOther(string line, string[] tokens)
    {
        // Tested first, so a palette entry is accepted even after a frame has been completed.
        if (inPalette && tokens.Length == 2 && tokens[0].Length == 1) { AddColour(tokens[0][0], tokens[1]); return; }
        if (tokens.Length == 1 && framePixels is not null)
            throw Fail($"frame '{frameName}' already has its {frameHeight} rows; this row is one too many");
        throw Fail($"cannot read '{line}': expected palette, size, ppu, pivot, frame" + (inPalette ? " or a palette entry 'C #RRGGBB'" : ""));
    }

    void ReadSize(string[] tokens)
    {
        Expect(tokens, 2, "size WIDTH HEIGHT");
        width = Side(tokens[1], "width");
        height = Side(tokens[2], "height");
    }

    void AddColour(char symbol, string hex)
    {
        if (symbol is '.' or ';') throw Fail($"'{symbol}' cannot be a palette character ('.' is always transparent, ';' starts a comment)");
        if (palette.ContainsKey(symbol)) throw Fail($"palette character '{symbol}' is defined twice");
        palette[symbol] = ParseColour(hex) ?? throw Fail($"colour '{hex}' is not #RRGGBB or #RRGGBBAA");
    }

    static (byte, byte, byte, byte)? ParseColour(string hex)
    {
        if (hex.Length is not (7 or 9) || hex[0] != '#') return null;
        for (int i = 1; i < hex.Length; i++)
            if (!char.IsAsciiHexDigit(hex[i])) return null;
        // Cannot throw, since every character was checked above. '#0b0716' gives 11, 7, 22 and,
        // with no fourth pair, alpha 255.
        byte At(int i) => byte.Parse(hex.AsSpan(i, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        return (At(1), At(3), At(5), hex.Length == 9 ? At(7) : (byte)255);
    }

    void BeginFrame(string[] tokens)
    {
        Expect(tokens, 1, "frame NAME");
        var name = tokens[1];
        if (!IsValidName(name)) throw Fail($"frame name '{name}' may use only letters, digits, '_' and '-'");
        // ReadSize sets width and height together or throws, so testing width covers both.
        if (width == 0) throw Fail($"frame '{name}' comes before any 'size WIDTH HEIGHT' line");
        if (!frameNames.Add(name)) throw Fail($"frame '{name}' is defined twice");
        frameName = name;
        frameWidth = width;
        frameHeight = height;
        framePixels = new byte[width * height * 4];
        rowsRead = 0;
        // The list entry and framePixels share one array, so ReadRow's writes appear in the frame.
        frames.Add(new ArtFrame(name, width, height, pixelsPerUnit, pivot, framePixels));
    }

    void ReadRow(string row)
    {
        if (row.Length != frameWidth)
            throw Fail($"row {rowsRead + 1} of frame '{frameName}' is {row.Length} characters wide; the frame is {frameWidth} wide");
        // Rows are stored top first, 4 bytes a pixel: with width 48, the row at index 2 starts at
        // byte 384.
        int offset = rowsRead * frameWidth * 4;
        for (int x = 0; x < row.Length; x++)
        {
            char symbol = row[x];
            // A new array is all zeros, so a skipped pixel is already transparent.
            if (symbol == '.') continue;
            if (char.IsWhiteSpace(symbol)) throw Fail($"a space in column {x + 1} of frame '{frameName}'; use '.' for transparent");
            // Colours are looked up as the row is read, so an entry must stand above the rows that
            // use it.
            if (!palette.TryGetValue(symbol, out var c)) throw Fail($"unknown palette character '{symbol}' in column {x + 1} of frame '{frameName}'");
            int i = offset + x * 4;
            framePixels![i] = c.R;
            framePixels[i + 1] = c.G;
            framePixels[i + 2] = c.B;
            framePixels[i + 3] = c.A;
        }
        rowsRead++;
    }

    List<ArtFrame> Finish()
    {
        // Only the last frame can be short here; ReadLine refuses a directive while rows are
        // missing.
        if (ReadingRows) throw Fail($"the file ends after {rowsRead} of the {frameHeight} rows of frame '{frameName}'");
        if (frames.Count == 0) throw Fail("the file has no frames");
        return frames;
    }

    void Expect(string[] tokens, int arguments, string form)
    {
        if (tokens.Length != arguments + 1) throw Fail($"expected '{form}'");
    }

    int Side(string token, string what)
    {
        // NumberStyles.None admits digits only, so '+16' and '16.0' are refused.
        if (!int.TryParse(token, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value is < 1 or > MaxFrameSide)
            throw Fail($"frame {what} '{token}' is not a whole number from 1 to {MaxFrameSide}");
        return value;
    }

    float Number(string token, string what)
    {
        // The invariant culture keeps '.' as the decimal point on every machine; IsFinite refuses
        // NaN and infinities, which TryParse can accept.
        if (!float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
            throw Fail($"{what} '{token}' is not a number");
        return value;
    }

    float PositiveNumber(string token, string what)
    {
        float value = Number(token, what);
        if (value <= 0) throw Fail($"{what} must be above zero, not {token}");
        return value;
    }

    static bool IsValidName(string name)
    {
        foreach (char ch in name)
            if (!char.IsAsciiLetterOrDigit(ch) && ch is not ('_' or '-')) return false;
        return true;
    }

    static string[] Tokens(string line)
    {
        int comment = line.IndexOf(';');
        if (comment >= 0) line = line[..comment];
        // A null separator splits on any white space, so tabs and repeated spaces between tokens
        // are fine.
        return line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>
    /// Returns the exception rather than throwing it, so callers can write 'throw Fail(...)', also
    /// after '??', and the compiler sees that the path ends.
    /// </summary>
    ArtFormatException Fail(string problem) => new(fileName, lineNumber, problem);
}
