namespace BeatRider.LeaderboardServer;

/// <summary>
/// Where the boards' entries live. A board is named by its key (<see cref="BoardKey.Default"/> is
/// the protocol's own board); a name added again to a board keeps the better of its scores.
/// </summary>
public interface IScoreStore : IAsyncDisposable
{
    /// <summary>Creates the tables when they are missing.</summary>
    Task InitializeAsync(CancellationToken cancel);

    Task AddAsync(string board, ScoreEntry entry, CancellationToken cancel);

    /// <summary>Adds a run under its id; false, with nothing changed, when that id was stored before.</summary>
    Task<bool> AddRunAsync(string board, string runId, ScoreEntry entry, CancellationToken cancel);

    /// <summary>A run of that id has been stored: one sent again need not be checked again.</summary>
    Task<bool> RunTakenAsync(string runId, CancellationToken cancel);

    /// <summary>The entries from place <paramref name="offset"/> (0 is the best) on, best first; equal scores in the order they were reached.</summary>
    Task<IReadOnlyList<ScoreEntry>> ListAsync(string board, int offset, int limit, CancellationToken cancel);

    /// <summary>The entry of exactly that name, or null.</summary>
    Task<ScoreEntry?> FindAsync(string board, string name, CancellationToken cancel);

    /// <summary>An entry of exactly that name on any board, or null: whether a nickname is taken.</summary>
    Task<ScoreEntry?> FindOnAnyBoardAsync(string name, CancellationToken cancel);

    /// <summary>The entry's place on its board, 1 for the best.</summary>
    Task<int> RankAsync(string board, ScoreEntry entry, CancellationToken cancel);
}
