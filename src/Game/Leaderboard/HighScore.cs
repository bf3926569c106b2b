namespace BeatRider.Game;

/// <summary>One entry of the online leaderboard.</summary>
public record struct HighScore
{
    public string username;
    public int score;
    public string grade;

    public HighScore(string _username, int _score, string _grade)
    {
        username = _username;
        score = _score;
        grade = _grade;
    }
}
