using System.Text.Json;

namespace BeatRider.Engine;

/// <summary>
/// The game's JSON files are read strictly: a field given twice is refused (which of the two
/// would count is no guess to make for the author). This says what a reading failure was in
/// the file's own terms: the field, the fault and the line.
/// </summary>
public static class JsonFault
{
    /// <summary>The options, made to refuse a field given twice; returned for use in an initialiser.</summary>
    public static JsonSerializerOptions Strict(JsonSerializerOptions options)
    {
        options.AllowDuplicateProperties = false;
        return options;
    }

    /// <summary>The fault in words for the file's author: a field twice or missing by its name and line, else the reader's own message.</summary>
    public static string Describe(JsonException e)
    {
        string at = e.LineNumber is { } line ? $" (line {line + 1})" : "";
        string field = FieldOf(e.Path);
        if (Quoted(e.Message, "Duplicate property '") is { } twice)
            return $"'{Parent(field, twice)}' is given twice{at}; each field may appear once";
        if (Quoted(e.Message, "missing required properties including: '") is { } missing)
            return $"'{Parent(field, missing)}' is missing; the file must give it";
        // The reader's own words name the field (its path) and the line already.
        return e.Message;
    }

    // "$.keys.up" -> "keys.up"; the document itself -> "".
    static string FieldOf(string? path) => path is null || path == "$" ? "" : path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path.TrimStart('$');

    /// <summary>A duplicate is reported at the field itself, a missing field at its parent object.</summary>
    static string Parent(string path, string name)
    {
        if (path.Length == 0) return name;
        if (path.EndsWith(name, StringComparison.OrdinalIgnoreCase)) return path;
        return path + "." + name;
    }

    static string? Quoted(string message, string before)
    {
        int start = message.IndexOf(before, StringComparison.Ordinal);
        if (start < 0) return null;
        start += before.Length;
        int end = message.IndexOf('\'', start);
        return end < 0 ? null : message[start..end];
    }
}
