namespace BeatRider.Game;

/// <summary>The record file's content: the last submitted run's score and grade, and the player's nickname.</summary>
public record struct PlayerData(int topScore, string? playerName, string? grade);
