using System.Globalization;
using System.Text;

namespace BeatRider.LeaderboardServer;

/// <summary>
/// The plain-text answers: one line per entry, "name|score|score|grade|date", ending in a line
/// feed. The score comes twice because clients read the protocol's second numeric field there.
/// Ranged answers add the rank as a sixth field, which readers of the protocol's list ignore.
/// </summary>
public static class PipeFormat
{
    public static string Lines(IEnumerable<ScoreEntry> entries)
    {
        var text = new StringBuilder();
        foreach (var e in entries) Line(text, e);
        return text.ToString();
    }

    /// <summary>The lines of a ranged answer: each ends in a sixth field, its rank, the first being <paramref name="firstRank"/>.</summary>
    public static string RankedLines(IEnumerable<ScoreEntry> entries, int firstRank)
    {
        var text = new StringBuilder();
        int rank = firstRank;
        foreach (var e in entries)
        {
            Line(text, e);
            text.Length--; // the line feed goes after the rank
            text.Append('|').Append(rank++.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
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
