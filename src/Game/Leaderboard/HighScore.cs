namespace BeatRider.Game;

/// <summary>One entry of the online leaderboard.</summary>
public record struct HighScore
{
    public string username;
    public int score;
    public string grade;

    /// <summary>The entry's place on its board when the answer said it (ranged reads); 0 when its place in the list is its rank.</summary>
    public int rank;

    public HighScore(string _username, int _score, string _grade)
    {
        username = _username;
        score = _score;
        grade = _grade;
    }
}
