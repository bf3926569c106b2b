using System.Globalization;
using System.Text;
using System.Text.Json;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Writes chart entries back into a level file. Only the text of the chart array changes:
/// comments, order, spacing and every other value stay byte for byte as the author left them.
/// The new file is written beside the old one, checked with the level loader, and only then put
/// in its place; the previous version is kept as NAME.json.bak.
/// </summary>
public static class ChartWriter
{
    const int EntriesPerLine = 12;

    // A file, not a web page: "+" of a chord stays "+" (quotes, backslashes and control characters are still escaped).
    static readonly JsonSerializerOptions EntryText = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The chart text of one note: "BEAT:LANE", "BEAT:A+B" for a chord, "BEAT:LANE~BEATS" for a hold.</summary>
    public static string Entry(ChartNote note)
    {
        ArgumentNullException.ThrowIfNull(note.Lanes);
        var text = new StringBuilder();
        text.Append(Number(note.Beat)).Append(':').AppendJoin('+', note.Lanes);
        if (note.IsHold) text.Append('~').Append(Number(note.HoldBeats));
        return text.ToString();
    }

    /// <summary>Beside a level file, the level with a new chart that it refused.</summary>
    public const string RefusedSuffix = ".refused";

    /// <summary>Replaces the chart of the level file at <paramref name="path"/> with <paramref name="notes"/>.</summary>
    /// <exception cref="InvalidDataException">The file cannot be read as a level, or the new chart does not make a valid level; the file is left as it was (and the refused level kept as NAME.json.refused).</exception>
    /// <exception cref="IOException">The file could not be written; it is left as it was.</exception>
    public static void Write(string path, IEnumerable<ChartNote> notes)
    {
        var original = BoundedFile.ReadAllBytes(path, LevelFile.MaxFileBytes);
        byte[] updated;
        try
        {
            updated = WithChart(original, notes.OrderBy(n => n.Beat).Select(Entry).ToList());
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }

        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var temporary = Path.Combine(folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            File.WriteAllBytes(temporary, updated);
            try
            {
                LevelFile.Load(temporary);
            }
            catch (InvalidDataException e)
            {
                // The notes placed are not lost: the level with them is kept beside the file, to be mended by hand.
                var kept = path + RefusedSuffix;
                File.Move(temporary, kept, overwrite: true);
                throw new InvalidDataException($"{path}: the chart was not written, it would not load: {e.Message.Replace(temporary, "the new file", StringComparison.Ordinal)}; the level with the new chart is kept as {kept}", e);
            }
            File.Replace(temporary, path, path + ".bak", ignoreMetadataErrors: true);
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }

    /// <summary>
    /// The level file's text with its chart array replaced (or added before the closing brace
    /// when it has none), laid out like the rest of the file.
    /// </summary>
    /// <exception cref="JsonException">The text is not one JSON object.</exception>
    public static byte[] WithChart(ReadOnlySpan<byte> json, IReadOnlyList<string> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        int bom = json.StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        var body = json[bom..];
        var (valueStart, valueEnd, nameStart, lastValueEnd, empty) = FindChart(body);
        string newline = body.IndexOf("\r\n"u8) >= 0 ? "\r\n" : "\n";

        var output = new List<byte>(json.Length + 64 * entries.Count);
        output.AddRange(json[..bom]);
        if (valueStart >= 0)
        {
            string indent = IndentOfLine(body, nameStart);
            output.AddRange(body[..valueStart]);
            output.AddRange(Encoding.UTF8.GetBytes(ArrayText(entries, indent, newline)));
            output.AddRange(body[valueEnd..]);
        }
        else
        {
            // No chart yet: add one as the last property, right after the last value (so
            // never inside a comment that may follow it).
            const string indent = "  ";
            output.AddRange(body[..lastValueEnd]);
            var addition = (empty ? "" : ",") + newline + indent + "\"chart\": " + ArrayText(entries, indent, newline) + (empty ? newline : "");
            output.AddRange(Encoding.UTF8.GetBytes(addition));
            output.AddRange(body[lastValueEnd..]);
        }
        return output.ToArray();
    }

    /// <summary>Where the top-level chart value lies (the last one, which the loader keeps), or -1; and where the object's last value ends.</summary>
    static (int ValueStart, int ValueEnd, int NameStart, int LastValueEnd, bool Empty) FindChart(ReadOnlySpan<byte> body)
    {
        var reader = new Utf8JsonReader(body, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a level file is one JSON object");
        int valueStart = -1, valueEnd = -1, nameStart = -1, lastValueEnd = (int)reader.BytesConsumed;
        bool empty = true;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            bool isChart = string.Equals(reader.GetString(), "chart", StringComparison.OrdinalIgnoreCase);
            int name = (int)reader.TokenStartIndex;
            reader.Read();
            int start = (int)reader.TokenStartIndex;
            reader.Skip();
            lastValueEnd = (int)reader.BytesConsumed;
            empty = false;
            if (!isChart) continue;
            (valueStart, valueEnd, nameStart) = (start, (int)reader.BytesConsumed, name);
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("a level file is one JSON object");
        return (valueStart, valueEnd, nameStart, lastValueEnd, empty);
    }

    static string ArrayText(IReadOnlyList<string> entries, string indent, string newline)
    {
        if (entries.Count == 0) return "[]";
        var text = new StringBuilder("[");
        for (int i = 0; i < entries.Count; i++)
        {
            if (i % EntriesPerLine == 0) text.Append(i == 0 ? "" : ",").Append(newline).Append(indent).Append("  ");
            else text.Append(", ");
            text.Append(JsonSerializer.Serialize(entries[i], EntryText));
        }
        return text.Append(newline).Append(indent).Append(']').ToString();
    }

    static string IndentOfLine(ReadOnlySpan<byte> body, int position)
    {
        int lineStart = body[..position].LastIndexOf((byte)'\n') + 1;
        var lead = body[lineStart..position];
        int length = 0;
        while (length < lead.Length && lead[length] is (byte)' ' or (byte)'\t') length++;
        return Encoding.UTF8.GetString(lead[..length]);
    }

    static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);
}
