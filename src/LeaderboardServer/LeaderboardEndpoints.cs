namespace BeatRider.LeaderboardServer;

/// <summary>
/// The leaderboard's GET requests under /lb/: add (write code), pipe (the list) and pipe-get
/// (one name) with the read code. Every refusal is a plain-text 4xx that says what was wrong;
/// a database that fails answers 503. Codes are never echoed or logged.
/// </summary>
public sealed class LeaderboardEndpoints(IScoreStore store, LeaderboardOptions options, ILogger logger, TimeProvider clock)
{
    readonly AccessCode writeCode = new(options.WriteCode);
    readonly AccessCode readCode = new(options.ReadCode);

    public void Map(WebApplication app)
    {
        app.MapGet("/lb/{code}/add/{name}/{score}/{seconds}/{grade?}", AddAsync);
        app.MapGet("/lb/{code}/pipe", ListAsync);
        app.MapGet("/lb/{code}/pipe-get/{name}", FindAsync);
        app.MapFallback(() => Results.Text("unknown request\n", statusCode: StatusCodes.Status404NotFound));
    }

    async Task<IResult> AddAsync(string code, string name, string score, string seconds, string? grade, CancellationToken cancel)
    {
        if (!writeCode.Matches(code)) return Refused();
        grade ??= "";
        if (EntryRules.CheckName(name) is { } bad) return BadRequest(bad);
        if (!EntryRules.TryParseScore(score, out int value)) return BadRequest("the score is not a whole number from -2147483648 to 2147483647");
        if (!EntryRules.TryParseScore(seconds, out _)) return BadRequest("the second number is not a whole number");
        if (!EntryRules.IsGrade(grade)) return BadRequest("the grade must be one letter or nothing");
        return await Guarded(async () =>
        {
            await store.AddAsync(new ScoreEntry(name, value, grade, clock.GetUtcNow()), cancel).ConfigureAwait(false);
            return Results.Text("OK\n");
        }).ConfigureAwait(false);
    }

    async Task<IResult> ListAsync(string code, CancellationToken cancel)
    {
        if (!readCode.Matches(code)) return Refused();
        return await Guarded(async () => Results.Text(PipeFormat.Lines(await store.ListAsync(options.ListLimit, cancel).ConfigureAwait(false)))).ConfigureAwait(false);
    }

    async Task<IResult> FindAsync(string code, string name, CancellationToken cancel)
    {
        if (!readCode.Matches(code)) return Refused();
        return await Guarded(async () =>
        {
            // A name not on the board gets an empty answer.
            var entry = await store.FindAsync(name, cancel).ConfigureAwait(false);
            return Results.Text(entry is null ? "" : PipeFormat.Line(entry));
        }).ConfigureAwait(false);
    }

    async Task<IResult> Guarded(Func<Task<IResult>> work)
    {
        try
        {
            return await work().ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return Results.Text("cancelled\n", statusCode: StatusCodes.Status503ServiceUnavailable);
        }
        catch (System.Data.Common.DbException e)
        {
            ServerLog.StorageFailed(logger, e.Message);
            return Results.Text("the leaderboard's storage is not available\n", statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }

    static IResult Refused() => Results.Text("unknown code\n", statusCode: StatusCodes.Status403Forbidden);

    static IResult BadRequest(string why) => Results.Text(why + "\n", statusCode: StatusCodes.Status400BadRequest);
}
