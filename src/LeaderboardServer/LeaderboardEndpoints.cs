using System.Text;
using System.Text.Json;

namespace BeatRider.LeaderboardServer;

/// <summary>
/// The leaderboard's requests under /lb/. The protocol's GET requests (add with the write code;
/// pipe, the list, and pipe-get, one name, with the read code) serve the default board as they
/// always have; the same reads under /board/{key}/ serve the board of a level or song, with the
/// ranged reads top and around beside them; name tells whether a nickname is on any board; runs are POSTed with an id (and a replay to
/// check) under /runs. Every refusal is a plain-text 4xx that says what was wrong; a database
/// that fails answers 503. Codes are never echoed or logged.
/// </summary>
public sealed class LeaderboardEndpoints(IScoreStore store, ReplayChecker checker, LeaderboardOptions options, FailureLog failures, ILogger logger, TimeProvider clock)
{
    public const string WritePolicy = "writes";

    readonly AccessCode writeCode = new(options.WriteCode);
    readonly AccessCode readCode = new(options.ReadCode);
    static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    public void Map(WebApplication app)
    {
        app.MapGet("/lb/{code}/add/{name}/{score}/{seconds}/{grade?}", AddAsync).RequireRateLimiting(WritePolicy);
        app.MapGet("/lb/{code}/pipe", (string code, CancellationToken cancel) => ListAsync(code, BoardKey.Default, cancel));
        app.MapGet("/lb/{code}/pipe-get/{name}", (string code, string name, CancellationToken cancel) => FindAsync(code, BoardKey.Default, name, cancel));
        app.MapGet("/lb/{code}/name/{name}", TakenAsync);
        app.MapGet("/lb/{code}/top/{count}", (string code, string count, CancellationToken cancel) => TopAsync(code, BoardKey.Default, count, cancel));
        app.MapGet("/lb/{code}/around/{name}/{count}", (string code, string name, string count, CancellationToken cancel) => AroundAsync(code, BoardKey.Default, name, count, cancel));
        app.MapPost("/lb/{code}/runs", (string code, HttpRequest request, CancellationToken cancel) => RunAsync(code, BoardKey.Default, request, cancel)).RequireRateLimiting(WritePolicy);

        app.MapGet("/lb/{code}/board/{board}/pipe", ListAsync);
        app.MapGet("/lb/{code}/board/{board}/pipe-get/{name}", FindAsync);
        app.MapGet("/lb/{code}/board/{board}/top/{count}", TopAsync);
        app.MapGet("/lb/{code}/board/{board}/around/{name}/{count}", AroundAsync);
        app.MapPost("/lb/{code}/board/{board}/runs", RunAsync).RequireRateLimiting(WritePolicy);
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
        if (options.IsCheckedOnly(BoardKey.Default)) return CheckedOnly();
        return await Guarded(async () =>
        {
            await store.AddAsync(BoardKey.Default, new ScoreEntry(name, value, grade, clock.GetUtcNow()), cancel).ConfigureAwait(false);
            return Results.Text("OK\n");
        }).ConfigureAwait(false);
    }

    async Task<IResult> ListAsync(string code, string board, CancellationToken cancel)
    {
        if (ReadRefusal(code, board) is { } refusal) return refusal;
        return await Guarded(async () => Results.Text(PipeFormat.Lines(await store.ListAsync(board, 0, options.ListLimit, cancel).ConfigureAwait(false)))).ConfigureAwait(false);
    }

    async Task<IResult> FindAsync(string code, string board, string name, CancellationToken cancel)
    {
        if (ReadRefusal(code, board) is { } refusal) return refusal;
        return await Guarded(async () =>
        {
            // A name not on the board gets an empty answer.
            var entry = await store.FindAsync(board, name, cancel).ConfigureAwait(false);
            return Results.Text(entry is null ? "" : PipeFormat.Line(entry));
        }).ConfigureAwait(false);
    }

    /// <summary>The name's best entry on any board, or an empty answer: a nickname is one player's on every board.</summary>
    async Task<IResult> TakenAsync(string code, string name, CancellationToken cancel)
    {
        if (!readCode.Matches(code)) return Refused();
        return await Guarded(async () =>
        {
            var entry = await store.FindOnAnyBoardAsync(name, cancel).ConfigureAwait(false);
            return Results.Text(entry is null ? "" : PipeFormat.Line(entry));
        }).ConfigureAwait(false);
    }

    async Task<IResult> TopAsync(string code, string board, string count, CancellationToken cancel)
    {
        int n = 0;
        if ((ReadRefusal(code, board) ?? CountRefusal(count, out n)) is { } refusal) return refusal;
        return await Guarded(async () => Results.Text(PipeFormat.RankedLines(await store.ListAsync(board, 0, n, cancel).ConfigureAwait(false), 1))).ConfigureAwait(false);
    }

    /// <summary>The name's entry with up to <paramref name="count"/> entries on each side, each line ending in its rank; empty when the name is not on the board.</summary>
    async Task<IResult> AroundAsync(string code, string board, string name, string count, CancellationToken cancel)
    {
        int n = 0;
        if ((ReadRefusal(code, board) ?? CountRefusal(count, out n)) is { } refusal) return refusal;
        return await Guarded(async () =>
        {
            if (await store.FindAsync(board, name, cancel).ConfigureAwait(false) is not { } entry) return Results.Text("");
            int rank = await store.RankAsync(board, entry, cancel).ConfigureAwait(false);
            int first = Math.Max(1, rank - n);
            var entries = await store.ListAsync(board, first - 1, rank - first + n + 1, cancel).ConfigureAwait(false);
            return Results.Text(PipeFormat.RankedLines(entries, first));
        }).ConfigureAwait(false);
    }

    async Task<IResult> RunAsync(string code, string board, HttpRequest request, CancellationToken cancel)
    {
        if (!writeCode.Matches(code)) return Refused();
        if (!BoardKey.IsValid(board) && board != BoardKey.Default) return BadRequest(BoardRule);
        var body = await ReadBodyAsync(request, cancel).ConfigureAwait(false);
        if (body is null) return Results.Text($"the run is larger than {options.MaxRunBytes} bytes\n", statusCode: StatusCodes.Status413PayloadTooLarge);
        RunSubmission? run;
        try { run = JsonSerializer.Deserialize<RunSubmission>(body, Json); }
        catch (JsonException) { return BadRequest("the run is not JSON of id, name, score, grade and replay"); }
        if (run?.Id is not { } id || !EntryRules.IsRunId(id)) return BadRequest("the run's id must be 8 to 64 letters, digits, '-' or '_'");
        var name = run.Name ?? "";
        if (EntryRules.CheckName(name) is { } bad) return BadRequest(bad);
        var grade = run.Grade ?? "";
        if (!EntryRules.IsGrade(grade)) return BadRequest("the grade must be one letter or nothing");
        if (run.Score is not int score) return BadRequest("the run has no score");

        bool isChecked = false;
        if (run.Replay is { Length: > 0 } replay && checker.Enabled)
        {
            // A run sent again is known by its id before it costs a check.
            try
            {
                if (await store.RunTakenAsync(id, cancel).ConfigureAwait(false)) return Results.Text("OK already\n");
            }
            catch (System.Data.Common.DbException e)
            {
                return StorageFailed(e);
            }
            var (refusal, outcome) = await CheckAsync(replay, board, cancel).ConfigureAwait(false);
            if (refusal is not null) return refusal;
            if (!outcome!.LevelUnknown) (score, grade, isChecked) = (outcome.Score, outcome.Grade, true);
        }
        else if (options.IsCheckedOnly(board))
        {
            return checker.Enabled ? CheckedOnly() : Busy("this board takes checked runs only, and this server checks none");
        }

        var entry = new ScoreEntry(name, score, grade, clock.GetUtcNow(), isChecked);
        return await Guarded(async () =>
        {
            bool added = await store.AddRunAsync(board, id, entry, cancel).ConfigureAwait(false);
            // A run sent again (its answer was lost on the way) is taken once; the client hears that it has arrived.
            return Results.Text(!added ? "OK already\n" : isChecked ? $"OK checked score={score}\n" : "OK\n");
        }).ConfigureAwait(false);
    }

    /// <summary>The replay played by the checker: a refusal to answer with, or what the play showed.</summary>
    async Task<(IResult? Refusal, CheckOutcome? Outcome)> CheckAsync(string replay, string board, CancellationToken cancel)
    {
        if (checker.TryQueue(replay, board) is not { } check) return (Busy("too many runs are waiting to be checked; send it again later"), null);
        CheckOutcome outcome;
        try { outcome = await check.WaitAsync(cancel).ConfigureAwait(false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            failures.Failed("run check", e.Message);
            return (Busy("the run could not be checked now; send it again later"), null);
        }
        string said = outcome.Refusal ?? "score " + outcome.Score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ServerLog.Checked(logger, board, said);
        // A level this server's game does not have (a level file, a song) is taken as sent, where the board allows it.
        bool refused = outcome.LevelUnknown ? options.IsCheckedOnly(board) : outcome.Refusal is not null;
        return (refused ? Results.Text(said + "\n", statusCode: StatusCodes.Status422UnprocessableEntity) : null, outcome);
    }

    async Task<byte[]?> ReadBodyAsync(HttpRequest request, CancellationToken cancel)
    {
        if (request.ContentLength > options.MaxRunBytes) return null;
        using var body = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = await request.Body.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            if (body.Length + read > options.MaxRunBytes) return null;
            body.Write(buffer, 0, read);
        }
        return body.ToArray();
    }

    IResult? ReadRefusal(string code, string board)
    {
        if (!readCode.Matches(code)) return Refused();
        return board == BoardKey.Default || BoardKey.IsValid(board) ? null : BadRequest(BoardRule);
    }

    IResult? CountRefusal(string count, out int n) =>
        int.TryParse(count, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out n) && n >= 1 && n <= options.ListLimit
            ? null
            : BadRequest($"the count must be a whole number from 1 to {options.ListLimit}");

    const string BoardRule = "a board's key is 1 to 128 letters, digits, '.', '-' or '_', beginning with a letter or digit";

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
            return StorageFailed(e);
        }
    }

    IResult StorageFailed(System.Data.Common.DbException e)
    {
        failures.Failed("storage", e.Message);
        return Results.Text("the leaderboard's storage is not available\n", statusCode: StatusCodes.Status503ServiceUnavailable);
    }

    static IResult Refused() => Results.Text("unknown code\n", statusCode: StatusCodes.Status403Forbidden);

    static IResult CheckedOnly() => Results.Text("this board takes checked runs only: send the run with its replay\n", statusCode: StatusCodes.Status403Forbidden);

    static IResult BadRequest(string why) => Results.Text(why + "\n", statusCode: StatusCodes.Status400BadRequest);

    static BusyResult Busy(string why) => new(why);

    /// <summary>503 with a Retry-After, so a client's queue waits before it tries again.</summary>
    sealed class BusyResult(string why) : IResult
    {
        public Task ExecuteAsync(HttpContext context)
        {
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            context.Response.Headers.RetryAfter = "10";
            context.Response.ContentType = "text/plain; charset=utf-8";
            return context.Response.WriteAsync(why + "\n", Encoding.UTF8);
        }
    }
}
