using System.Globalization;
using System.Text;

namespace BeatRider.LeaderboardServer;

/// <summary>
/// The plain-text answers: one line per entry, "name|score|score|grade|date", ending in a line
/// feed. The score comes twice because clients read the protocol's second numeric field there.
/// </summary>
public static class PipeFormat
{
    public static string Lines(IEnumerable<ScoreEntry> entries)
    {
        var text = new StringBuilder();
        foreach (var e in entries) Line(text, e);
        return text.ToString();
    }

    public static string Line(ScoreEntry e) => Line(new StringBuilder(), e).ToString();

    static StringBuilder Line(StringBuilder text, ScoreEntry e)
    {
        var score = e.Score.ToString(CultureInfo.InvariantCulture);
        return text.Append(e.Name).Append('|').Append(score).Append('|').Append(score).Append('|').Append(e.Grade).Append('|')
            .Append(e.At.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture)).Append('\n');
    }
}
