namespace BeatRider.LeaderboardServer;

/// <summary>One stored entry: a name's best score, its grade and when it was set.</summary>
public sealed record ScoreEntry(string Name, int Score, string Grade, DateTimeOffset At);
