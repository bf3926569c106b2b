/*
 * Walks the tokens of a pattern file once, from front to back, and fills a PatternSource; ranges
 * and links between fields are left to PatternCompiler. Read strips the byte order mark, indexes
 * the lines and checks the encoding before a Walker starts. The Walker's methods pass one
 * Utf8JsonReader by ref, since it is a struct and a copy would lose its position. Each value
 * method expects the reader on the value's first token and leaves it on the last. CurrentField
 * follows the walk, so errors raised at any depth can name the field.
 */
using System.Text;
using System.Text.Json;

namespace BeatRider.Engine;

/// <summary>
/// Reads the JSON of a pattern file token by token so that every complaint can name the line
/// and field in the author's terms. Comments and trailing commas are allowed.
/// </summary>
static class PatternJsonReader
{
    /// <summary>
    /// A name added here also needs a case in ReadDocument, whose default branch reads an
    /// arrangement. In the same way InstrumentOf takes any section field it does not list as the
    /// lead.
    /// </summary>
    static readonly string[] TopFields = ["title", "tempo", "beatsPerBar", "stepsPerBeat", "loop", "volume", "sections", "arrangement"];
    static readonly string[] SectionFields = ["bars", "kick", "snare", "hihat", "bass", "lead"];

    public static PatternSource Read(ReadOnlySpan<byte> json, string sourceName)
    {
        // Utf8JsonReader does not accept a byte order mark. It is cut off before the line index is
        // built, so that index and reader count offsets from the same byte.
        if (json.StartsWith(Encoding.UTF8.Preamble)) json = json[Encoding.UTF8.Preamble.Length..];
        var lines = new LineIndex(json);
        // The JSON reader would only find bad bytes when a string is read, with an error of another kind.
        if (System.Text.Unicode.Utf8.IsValid(json) is false)
        {
            int bad = FirstInvalidByte(json);
            throw new PatternFormatException(sourceName, lines.LineAt(bad), "(file)", $"the file is not UTF-8 text (a bad byte at offset {bad})");
        }
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var walker = new Walker(sourceName, lines);
        try
        {
            return walker.ReadDocument(ref reader);
        }
        catch (JsonException e)
        {
            // JsonException counts lines from 0.
            int line = (int)(e.LineNumber ?? 0) + 1;
            throw new PatternFormatException(sourceName, line, walker.CurrentField, "this is not valid JSON: " + FirstSentence(e.Message), e);
        }
    }

    static int FirstInvalidByte(ReadOnlySpan<byte> text)
    {
        // Conversion stops at the first invalid sequence, so the count of bytes read is its
        // offset. One char per byte is room enough, as UTF-8 never decodes to more UTF-16 units
        // than it has bytes.
        System.Text.Unicode.Utf8.ToUtf16(text, new char[text.Length], out int valid, out _, replaceInvalidSequences: false);
        return valid;
    }

    static string FirstSentence(string message)
    {
        // System.Text.Json appends its own zero-based position to the message, which would
        // contradict the line given in ours.
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return cut < 0 ? message : message[..cut].TrimEnd();
    }

    sealed class Walker(string source, LineIndex lines)
    {
        public string CurrentField { get; private set; } = "(top)";

        public PatternSource ReadDocument(ref Utf8JsonReader r)
        {
            var pattern = new PatternSource(source);
            Next(ref r);
            Expect(ref r, JsonTokenType.StartObject, "the file must be one JSON object");
            pattern.Line = LineOf(ref r);
            var seen = new HashSet<string>();
            while (NextProperty(ref r, "", TopFields, seen, out string name))
            {
                // NextProperty has already moved to the value, so this is the value's line, even
                // when the name stands on an earlier one.
                int line = LineOf(ref r);
                switch (name)
                {
                    case "title": pattern.Title = new(ReadString(ref r), line); break;
                    case "tempo": pattern.Tempo = new(ReadNumber(ref r), line); break;
                    case "beatsPerBar": pattern.BeatsPerBar = new(ReadNumber(ref r), line); break;
                    case "stepsPerBeat": pattern.StepsPerBeat = new(ReadNumber(ref r), line); break;
                    case "loop": pattern.Loop = new(ReadBool(ref r), line); break;
                    case "volume": pattern.Volume = new(ReadNumber(ref r), line); break;
                    case "sections": pattern.Sections = ReadSections(ref r); break;
                    // Only "arrangement" gets here, because NextProperty refuses names outside
                    // TopFields.
                    default: pattern.Arrangement = ReadArrangement(ref r); break;
                }
            }
            // Reset first, so that an error about text after the closing brace is not blamed on
            // the last field read.
            CurrentField = "(top)";
            if (r.Read()) throw Fail(ref r, "there is more after the closing '}' of the pattern");
            return pattern;
        }

        List<SectionSource> ReadSections(ref Utf8JsonReader r)
        {
            Expect(ref r, JsonTokenType.StartObject, "'sections' maps each section name to its bars and parts, e.g. \"verse\": { \"bars\": 8, \"kick\": \"x...\" }");
            var sections = new List<SectionSource>();
            var names = new HashSet<string>();
            // Section names are free, so no list of allowed names is passed; a repeated name is
            // still refused.
            while (NextProperty(ref r, "sections.", null, names, out string name))
            {
                var section = new SectionSource(name, LineOf(ref r));
                Expect(ref r, JsonTokenType.StartObject, "a section is an object with 'bars' and the parts it plays");
                // A new set for each section, so that two sections may both have a "kick".
                var fields = new HashSet<string>();
                while (NextProperty(ref r, $"sections.{name}.", SectionFields, fields, out string field))
                {
                    int line = LineOf(ref r);
                    if (field == "bars") section.Bars = new(ReadNumber(ref r), line);
                    else section.Parts[InstrumentOf(field)] = new(ReadString(ref r), line);
                }
                sections.Add(section);
            }
            return sections;
        }

        List<Located<string>> ReadArrangement(ref Utf8JsonReader r)
        {
            Expect(ref r, JsonTokenType.StartArray, "'arrangement' lists section names in playing order, e.g. [\"intro\", \"verse\", \"verse\"]");
            var order = new List<Located<string>>();
            Next(ref r);
            // Nested arrays cannot confuse the search for the end, since ReadString refuses
            // anything but a string. An empty array yields an empty list, which the compiler turns
            // down.
            while (r.TokenType != JsonTokenType.EndArray)
            {
                order.Add(new(ReadString(ref r), LineOf(ref r)));
                Next(ref r);
            }
            return order;
        }

        static Instrument InstrumentOf(string field) => field switch
        {
            "kick" => Instrument.Kick,
            "snare" => Instrument.Snare,
            "hihat" => Instrument.HiHat,
            "bass" => Instrument.Bass,
            _ => Instrument.Lead,
        };

        /// <summary>Moves to the next property's value; false at the end of the object.</summary>
        bool NextProperty(ref Utf8JsonReader r, string prefix, string[]? allowed, HashSet<string> seen, out string name)
        {
            Next(ref r);
            if (r.TokenType == JsonTokenType.EndObject)
            {
                name = "";
                return false;
            }
            name = r.GetString()!;
            // Set before the checks, so that an unknown or repeated field is named in its own
            // error.
            CurrentField = prefix + name;
            if (allowed is not null && Array.IndexOf(allowed, name) < 0)
                throw Fail(ref r, $"unknown field; expected one of: {string.Join(", ", allowed)}");
            if (!seen.Add(name)) throw Fail(ref r, "this field appears twice");
            Next(ref r);
            return true;
        }

        string ReadString(ref Utf8JsonReader r)
        {
            Expect(ref r, JsonTokenType.String, "expected text in double quotes");
            return r.GetString()!;
        }

        double ReadNumber(ref Utf8JsonReader r)
        {
            Expect(ref r, JsonTokenType.Number, "expected a number");
            // A literal such as 1e400 is valid JSON but exceeds a double and may come back as
            // infinity, hence the second test.
            if (!r.TryGetDouble(out double value) || !double.IsFinite(value)) throw Fail(ref r, "the number is too large");
            return value;
        }

        bool ReadBool(ref Utf8JsonReader r)
        {
            if (r.TokenType is not (JsonTokenType.True or JsonTokenType.False)) throw Fail(ref r, "expected true or false");
            return r.GetBoolean();
        }

        void Expect(ref Utf8JsonReader r, JsonTokenType type, string problem)
        {
            if (r.TokenType != type) throw Fail(ref r, problem);
        }

        void Next(ref Utf8JsonReader r)
        {
            // There is no token left to take a line from, so the error points at the last line.
            if (!r.Read()) throw new PatternFormatException(source, lines.LineCount, CurrentField, "the file ends before this is complete");
        }

        int LineOf(ref Utf8JsonReader r) => lines.LineAt(r.TokenStartIndex);

        PatternFormatException Fail(ref Utf8JsonReader r, string problem) => new(source, LineOf(ref r), CurrentField, problem);
    }

    /// <summary>Maps byte offsets to 1-based line numbers.</summary>
    sealed class LineIndex
    {
        readonly List<long> lineStarts = [0];

        public LineIndex(ReadOnlySpan<byte> text)
        {
            for (int i = 0; i < text.Length; i++)
                if (text[i] == (byte)'\n') lineStarts.Add(i + 1);
        }

        public int LineCount => lineStarts.Count;

        public int LineAt(long offset)
        {
            int index = lineStarts.BinarySearch(offset);
            return index >= 0 ? index + 1 : ~index;
        }
    }
}
