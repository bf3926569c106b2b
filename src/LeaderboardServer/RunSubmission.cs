namespace BeatRider.LeaderboardServer;

/// <summary>
/// The body of a run sent with POST: the client's id for the run (the same on every retry, so
/// the run counts once), the name, score and grade, and optionally the run's replay for the
/// server to check.
/// </summary>
public sealed record RunSubmission(string? Id, string? Name, int? Score, string? Grade, string? Replay);
