namespace BeatRider.LeaderboardServer;

/// <summary>
/// What replaying a run showed: the score and grade it earns, or why it is refused, or that the
/// checker's game has no such level (a level file or a song of the player's own), so the run
/// cannot be checked here at all.
/// </summary>
public sealed record CheckOutcome(int Score, string Grade, string? Refusal, bool LevelUnknown = false)
{
    public static CheckOutcome Refused(string why) => new(0, "", why);

    public static CheckOutcome Uncheckable(string why) => new(0, "", why, LevelUnknown: true);

    public bool Accepted => Refusal is null;
}
