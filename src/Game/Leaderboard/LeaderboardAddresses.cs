using System.Globalization;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The leaderboard's request addresses, from the settings' base address and codes. A level's
/// board (its key is the level's fingerprint, or a song's hash with its difficulty) is read
/// under "board/{key}/" and its runs are POSTed there; the empty key is the protocol's own board.
/// </summary>
public readonly struct LeaderboardAddresses(GameSettingsValues settings)
{
    string Base => settings.LeaderboardAddress;
    string Write => settings.LeaderboardWriteCode;
    string Read => settings.LeaderboardReadCode;

    /// <summary>Whether a nickname is on any board: a name is one player's everywhere.</summary>
    public string Taken(string username) => Base + Read + "/name/" + WebEscape.Escape(username);

    public string Runs(string board) => Base + Write + OnBoard(board) + "/runs";

    public string Top(string board, int count) => Base + Read + OnBoard(board) + "/top/" + count.ToString(CultureInfo.InvariantCulture);

    public string Around(string board, string username, int count) =>
        Base + Read + OnBoard(board) + "/around/" + WebEscape.Escape(username) + "/" + count.ToString(CultureInfo.InvariantCulture);

    static string OnBoard(string board) => board.Length == 0 ? "" : "/board/" + WebEscape.Escape(board);
}
