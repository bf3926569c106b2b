using System.Globalization;

namespace BeatRider.LeaderboardServer;

/// <summary>
/// What an added entry may hold. The list answer is lines of "|"-separated fields, so a name
/// with a line break, a control character or a "|" would break every client's list.
/// </summary>
public static class EntryRules
{
    public const int MaxNameLength = 64;

    /// <summary>Why the name cannot be stored, or null when it can.</summary>
    public static string? CheckName(string name)
    {
        if (name.Length == 0 || string.IsNullOrWhiteSpace(name)) return "the name is empty";
        if (name.Length > MaxNameLength) return $"the name is longer than {MaxNameLength} characters";
        if (name.Contains('|', StringComparison.Ordinal)) return "the name contains '|'";
        if (name.Any(char.IsControl)) return "the name contains a line break or another control character";
        return null;
    }

    /// <summary>A decimal 32-bit score with an optional sign.</summary>
    public static bool TryParseScore(string text, out int score) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out score);

    /// <summary>A grade is one ASCII letter, or empty when the run earned none.</summary>
    public static bool IsGrade(string grade) => grade.Length == 0 || (grade.Length == 1 && char.IsAsciiLetter(grade[0]));
}
