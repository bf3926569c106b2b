namespace BeatRider.LeaderboardServer;

/// <summary>What replaying a run showed: the score and grade it earns, or why it is refused.</summary>
public sealed record CheckOutcome(int Score, string Grade, string? Refusal)
{
    public static CheckOutcome Refused(string why) => new(0, "", why);

    public bool Accepted => Refusal is null;
}
