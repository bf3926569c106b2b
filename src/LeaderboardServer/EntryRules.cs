using System.Globalization;
using System.Text.RegularExpressions;

namespace BeatRider.LeaderboardServer;

/// <summary>
/// What an added entry may hold. The list answer is lines of "|"-separated fields, so a name
/// with a line break or a "|" would break every client's list; a name with invisible or
/// direction-changing characters, or with spaces at its ends, would pass for another name.
/// </summary>
public static partial class EntryRules
{
    public const int MaxNameLength = 64;

    /// <summary>Why the name cannot be stored, or null when it can.</summary>
    public static string? CheckName(string name)
    {
        if (name.Length == 0 || string.IsNullOrWhiteSpace(name)) return "the name is empty";
        if (name.Length > MaxNameLength) return $"the name is longer than {MaxNameLength} characters";
        if (name.Contains('|', StringComparison.Ordinal)) return "the name contains '|'";
        if (char.IsWhiteSpace(name[0]) || char.IsWhiteSpace(name[^1])) return "the name begins or ends with a space";
        for (int i = 0; i < name.Length; i++)
        {
            bool pair = char.IsSurrogatePair(name, i);
            var category = pair ? char.GetUnicodeCategory(name, i) : char.GetUnicodeCategory(name[i]);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate)
            {
                int code = pair ? char.ConvertToUtf32(name[i], name[i + 1]) : name[i];
                return $"the name contains U+{code:X4}, a line break, control, format or separator character";
            }
            if (pair) i++;
        }
        return null;
    }

    /// <summary>A decimal 32-bit score with an optional sign.</summary>
    public static bool TryParseScore(string text, out int score) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out score);

    /// <summary>A grade is one ASCII letter, or empty when the run earned none.</summary>
    public static bool IsGrade(string grade) => grade.Length == 0 || (grade.Length == 1 && char.IsAsciiLetter(grade[0]));

    /// <summary>A run's id, made by the client once per run: letters, digits, "-" and "_".</summary>
    public static bool IsRunId(string id) => RunIdPattern().IsMatch(id);

    [GeneratedRegex("^[A-Za-z0-9_-]{8,64}$")]
    private static partial Regex RunIdPattern();
}
