namespace BeatRider.LeaderboardServer;

/// <summary>Where the board's entries live. A name added again keeps the better of its scores.</summary>
public interface IScoreStore : IAsyncDisposable
{
    /// <summary>Creates the table when it is missing.</summary>
    Task InitializeAsync(CancellationToken cancel);

    Task AddAsync(ScoreEntry entry, CancellationToken cancel);

    /// <summary>The best entries first; equal scores in the order they were reached.</summary>
    Task<IReadOnlyList<ScoreEntry>> ListAsync(int limit, CancellationToken cancel);

    /// <summary>The entry of exactly that name, or null.</summary>
    Task<ScoreEntry?> FindAsync(string name, CancellationToken cancel);
}
