namespace BeatRider.LeaderboardServer;

/// <summary>One stored entry: a name's best score on a board, its grade, when it was set, and whether the server replayed the run.</summary>
public sealed record ScoreEntry(string Name, int Score, string Grade, DateTimeOffset At, bool Checked = false);
