namespace BeatRider.Game;

/// <summary>A level's best finished run: its score, grade letter and when it was ridden.</summary>
public sealed record BestScore(int Score, string Grade, DateTimeOffset Date);
