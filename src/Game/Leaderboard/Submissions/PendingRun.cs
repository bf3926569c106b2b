namespace BeatRider.Game;

/// <summary>
/// A finished run waiting for the leaderboard to confirm it. Its id goes with every try, so the
/// board takes it once however often it is sent.
/// </summary>
public sealed record PendingRun(string Id, string Board, string LevelName, string Name, int Score, string Grade, string? Replay, int Tries, DateTimeOffset NextTry);
