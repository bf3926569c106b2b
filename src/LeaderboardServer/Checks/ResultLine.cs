using System.Globalization;
using System.Text.RegularExpressions;

namespace BeatRider.LeaderboardServer;

/// <summary>The game's one-line summary of a run ("cleared: ... score=108600 ... grade=A ..."), as the checker prints it.</summary>
public static partial class ResultLine
{
    /// <summary>The line among the checker's output, or null.</summary>
    public static string? Find(string output) =>
        output.Split('\n').Select(l => l.TrimEnd('\r')).LastOrDefault(l => l.StartsWith("cleared: ", StringComparison.Ordinal) || l.StartsWith("lost: ", StringComparison.Ordinal));

    public static bool IsCleared(string line) => line.StartsWith("cleared: ", StringComparison.Ordinal);

    public static bool TryRead(string line, out int score, out string grade)
    {
        var s = Score().Match(line);
        var g = Grade().Match(line);
        grade = g.Success ? g.Groups[1].Value : "";
        score = 0;
        return s.Success && int.TryParse(s.Groups[1].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out score);
    }

    [GeneratedRegex(@" score=(-?\d+)")]
    private static partial Regex Score();

    [GeneratedRegex(@" grade=([A-Za-z])\b")]
    private static partial Regex Grade();
}
