using System.Text.RegularExpressions;

namespace BeatRider.LeaderboardServer;

/// <summary>
/// Names a board: a built-in level's fingerprint, or a song's content hash with its difficulty,
/// as the game makes them. The protocol's own routes serve <see cref="Default"/>.
/// </summary>
public static partial class BoardKey
{
    public const string Default = "";

    public const int MaxLength = 128;

    public static bool IsValid(string key) => Pattern().IsMatch(key);

    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9._-]{0,127}$")]
    private static partial Regex Pattern();
}
