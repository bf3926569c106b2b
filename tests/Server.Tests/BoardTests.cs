/*
 * Exercises the leaderboard server over HTTP: separate boards, ranged reads, name rules, repeated
 * runs and two servers on one database. Tests start their own TestServer, write through the plain
 * add route or by posting JSON with PostRunAsync, then read the pipe-separated lists back. Lines
 * and Fields cut those lists down to the columns a test cares about. Tests that take a store name
 * repeat the same checks on the stores TestServer lists.
 */
using System.Net;
using System.Net.Http.Json;

namespace BeatRider.Server.Tests;

/// <summary>Boards per level, ranged reads, the whole list, the name rules and runs sent with an id.</summary>
public sealed class BoardTests
{
    /// <summary>
    /// One of these codes is the first path segment of the requests here: adding goes under the
    /// write code, reading under the read code.
    /// </summary>
    const string W = TestServer.WriteCode, R = TestServer.ReadCode;

    /// <summary>
    /// Dropping empty entries removes the piece after the final newline and turns an empty body
    /// into an empty array.
    /// </summary>
    static string[] Lines(string body) => body.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Picks columns by index, in the order asked for: 0, 1 and 3 of a line give name, score and
    /// grade, and 5 gives the rank. An index past the line's last column throws.
    /// </summary>
    static string Fields(string line, params int[] which) => string.Join('|', which.Select(i => line.Split('|')[i]));

    /// <summary>
    /// An empty board name posts to the route without a board, which fills the default one. The
    /// status is returned, not asserted, so refusals can be tested too.
    /// </summary>
    public static async Task<(int Status, string Body)> PostRunAsync(TestServer server, string board, object run)
    {
        using var response = await server.Http.PostAsJsonAsync(board.Length == 0 ? $"{W}/runs" : $"{W}/board/{board}/runs", run);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task Each_board_keeps_its_own_entries_and_the_protocols_routes_keep_the_default_board(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        Assert.Equal(200, (await server.GetAsync($"{W}/add/Rider99/500/500/B")).Status);
        Assert.Equal((200, "OK\n"), await PostRunAsync(server, "301a86f00e7c69c6", new { id = "run-0001", name = "Rider99", score = 900, grade = "A" }));
        Assert.Equal((200, "OK\n"), await PostRunAsync(server, "song.ab12cd34.hard", new { id = "run-0002", name = "Other77", score = 50, grade = "D" }));
        Assert.Equal((200, "OK\n"), await PostRunAsync(server, "", new { id = "run-0003", name = "Third88", score = 10, grade = "D" }));

        // Rider99 shows 500 here although 900 was sent to another board, and the run posted
        // without a board has joined the entry from the add route.
        Assert.Equal(["Rider99|500", "Third88|10"], Lines((await server.GetAsync($"{R}/pipe/")).Body).Select(l => Fields(l, 0, 1)));
        Assert.Equal(["Rider99|900|A"], Lines((await server.GetAsync($"{R}/board/301a86f00e7c69c6/pipe")).Body).Select(l => Fields(l, 0, 1, 3)));
        Assert.Equal(["Other77|50"], Lines((await server.GetAsync($"{R}/board/song.ab12cd34.hard/pipe")).Body).Select(l => Fields(l, 0, 1)));
        Assert.Equal("", (await server.GetAsync($"{R}/board/301a86f00e7c69c6/pipe-get/Other77")).Body);
        Assert.Equal((200, ""), await server.GetAsync($"{R}/board/nothing-here/pipe"));
        // The slash is escaped so that "../x" arrives as one board name and is judged by the name
        // rule, not resolved as a path.
        Assert.Equal(400, (await server.GetAsync($"{R}/board/..%2Fx/pipe")).Status);
        Assert.Equal(403, (await server.GetAsync($"{W}/board/301a86f00e7c69c6/pipe")).Status);
    }

    [Fact]
    public async Task A_board_file_of_the_one_board_version_keeps_its_entries_on_the_default_board()
    {
        var file = Path.Combine(Path.GetTempPath(), "beatrider-old-" + Guid.NewGuid().ToString("N") + ".db");
        // Pooling is off so that disposing the connection really closes the file before a server
        // opens it.
        using (var old = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False"))
        {
            old.Open();
            using var create = old.CreateCommand();
            create.CommandText = """
                CREATE TABLE scores (name TEXT PRIMARY KEY, score INTEGER NOT NULL, grade TEXT NOT NULL, reached TEXT NOT NULL);
                INSERT INTO scores VALUES ('Veteran1', 900, 'A', '2026-01-02T03:04:05.0000000Z'), ('Veteran2', 50, 'D', '2026-01-03T03:04:05.0000000Z');
                """;
            create.ExecuteNonQuery();
        }
        // The first start meets the old table, the second a file that a server has already opened.
        // Newcomer is added only in the first round, so finding it in the second shows that the
        // entry was stored.
        for (int start = 0; start < 2; start++)
        {
            await using var server = await TestServer.StartAsync(table: "scores", sqlitePath: file);
            if (start == 0) Assert.Equal(200, (await server.GetAsync($"{W}/add/Newcomer/70/70/C")).Status);
            // The top line is compared whole to prove that grade and time survive as well; the
            // time comes back without its fractional seconds.
            Assert.Equal(["Veteran1|900|900|A|2026-01-02T03:04:05Z", "Newcomer|70", "Veteran2|50"],
                Lines((await server.GetAsync($"{R}/pipe/")).Body).Select((l, i) => i == 0 ? l : Fields(l, 0, 1)));
        }
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task The_whole_list_of_10000_is_answered_and_the_ranged_reads_give_the_top_and_a_players_place(string store)
    {
        const int Board = 10_000;
        await using var server = await TestServer.StartAsync(store, listLimit: Board);
        // At most 64 requests are in flight at once, so 10,000 adds do not all open connections
        // together.
        using var gate = new SemaphoreSlim(64);
        // The query is lazy: no request is sent until Task.WhenAll enumerates it, and it must be
        // enumerated only once or the adds would be sent again.
        var adds = Enumerable.Range(0, Board).Select(async i =>
        {
            await gate.WaitAsync();
            try { return (await server.GetAsync($"{W}/add/Player{i:D5}/{i}/{i}/C")).Status; }
            finally { gate.Release(); }
        });
        Assert.All(await Task.WhenAll(adds), s => Assert.Equal(200, s));

        var all = Lines((await server.GetAsync($"{R}/pipe/")).Body);
        Assert.Equal(Board, all.Length);
        Assert.Equal("Player09999|9999", Fields(all[0], 0, 1));
        Assert.Equal("Player00000|0", Fields(all[^1], 0, 1));

        Assert.Equal(["Player09999|1", "Player09998|2", "Player09997|3"], Lines((await server.GetAsync($"{R}/top/3")).Body).Select(l => Fields(l, 0, 5)));
        // Rank 5000 is the score 5000 (10,000 - 5,000): two above it, two below.
        Assert.Equal(["Player05002|4998", "Player05001|4999", "Player05000|5000", "Player04999|5001", "Player04998|5002"],
            Lines((await server.GetAsync($"{R}/around/Player05000/2")).Body).Select(l => Fields(l, 0, 5)));
        // Nobody stands above the first place, so a reach of one gives two lines instead of three.
        Assert.Equal(["Player09999|1", "Player09998|2"], Lines((await server.GetAsync($"{R}/around/Player09999/1")).Body).Select(l => Fields(l, 0, 5)));
        Assert.Equal((200, ""), await server.GetAsync($"{R}/around/Nobody00/2"));
        Assert.Equal(400, (await server.GetAsync($"{R}/top/0")).Status);
        // The server was started with a list limit of Board, so Board + 1 is the smallest count
        // above the allowed range, as 0 is just below it.
        Assert.Equal(400, (await server.GetAsync($"{R}/top/{Board + 1}")).Status);
    }

    [Theory]
    [InlineData("Line\u2028Sep")]
    [InlineData("Para\u2029Sep")]
    [InlineData("Zero\u200BWidth")]
    [InlineData("Right\u202EToLeft")]
    [InlineData("Nul\0Char")]
    [InlineData("Bom\uFEFFName")]
    [InlineData(" Leading")]
    [InlineData("Trailing ")]
    public async Task Names_with_invisible_separating_or_outer_space_characters_are_refused(string name)
    {
        await using var server = await TestServer.StartAsync();
        // Escaping carries the odd characters through the URL intact, so the refusal comes from
        // the name rule. The same name is then posted as JSON, because both ways in must refuse
        // it, and the board must stay empty.
        Assert.Equal(400, (await server.GetAsync($"{W}/add/{Uri.EscapeDataString(name)}/1/1/A")).Status);
        Assert.Equal(400, (await PostRunAsync(server, "", new { id = "run-names", name, score = 1, grade = "A" })).Status);
        Assert.Equal("", (await server.GetAsync($"{R}/pipe/")).Body);
    }

    [Theory]
    [InlineData("Ünï Cødé 名")]
    [InlineData("Rider 99")]
    [InlineData("Moto🏍Rider")]
    public async Task Letters_of_any_script_inner_spaces_and_symbols_are_names(string name)
    {
        await using var server = await TestServer.StartAsync();
        Assert.Equal(200, (await server.GetAsync($"{W}/add/{Uri.EscapeDataString(name)}/7/7/A")).Status);
        // The name must come back exactly as typed, neither escaped nor altered, with the score
        // right after it.
        Assert.StartsWith(name + "|7|", (await server.GetAsync($"{R}/pipe/")).Body, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task A_run_sent_again_with_its_id_counts_once(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        var run = new { id = "0f7c1d2e-run", name = "Rider99", score = 300, grade = "B" };
        Assert.Equal((200, "OK\n"), await PostRunAsync(server, "lvl1", run));
        Assert.Equal((200, "OK already\n"), await PostRunAsync(server, "lvl1", run));
        // The copy keeps the id and changes only the score; the board below must still show 300,
        // although 999 would be a better result.
        Assert.Equal((200, "OK already\n"), await PostRunAsync(server, "lvl1", run with { score = 999 })); // the id is the run's, whatever else comes
        Assert.Equal(["Rider99|300"], Lines((await server.GetAsync($"{R}/board/lvl1/pipe")).Body).Select(l => Fields(l, 0, 1)));

        Assert.Equal(400, (await PostRunAsync(server, "lvl1", new { id = "short", name = "Rider99", score = 1 })).Status);
        Assert.Equal(400, (await PostRunAsync(server, "lvl1", new { id = "no-score-run", name = "Rider99" })).Status);
        using var notJson = await server.Http.PostAsync($"{W}/board/lvl1/runs", new StringContent("name=Rider99"));
        Assert.Equal(HttpStatusCode.BadRequest, notJson.StatusCode);
        // One byte over the limit, since "x" takes a single byte in UTF-8. The text is not JSON
        // either, yet the answer must be about its size.
        using var huge = await server.Http.PostAsync($"{W}/board/lvl1/runs", new StringContent(new string('x', server.Options.MaxRunBytes + 1)));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, huge.StatusCode);
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task Two_servers_on_one_database_take_concurrent_runs_and_keep_each_names_best(string store)
    {
        // A fresh table name and file keep entries left by other runs out of the counts, while
        // both servers are given the same pair and so share their data.
        string table = "scores_" + Guid.NewGuid().ToString("N")[..12];
        var shared = Path.Combine(Path.GetTempPath(), "beatrider-shared-" + Guid.NewGuid().ToString("N") + ".db");
        await using var first = await TestServer.StartAsync(store, table: table, sqlitePath: shared);
        await using var second = await TestServer.StartAsync(store, table: table, sqlitePath: shared);
        // 40 names, each sent 10 runs through both servers at once; each run twice (a retry), one of them on the other server.
        var sends = Enumerable.Range(0, 400).SelectMany(i => new[] { first, second }.Select(server =>
            PostRunAsync(server, "lvl1", new { id = $"run-{i:D6}", name = $"Racer{i % 40:D2}", score = i, grade = "B" })));
        var answers = await Task.WhenAll(sends);
        Assert.All(answers, a => Assert.Equal(200, a.Status));
        // There are 800 posts but only 400 ids, so exactly one post of each pair may be taken as
        // new, whichever server it reached first.
        Assert.Equal(400, answers.Count(a => a.Body == "OK\n"));

        var seenFirst = Lines((await first.GetAsync($"{R}/board/lvl1/pipe")).Body);
        Assert.Equal(seenFirst, Lines((await second.GetAsync($"{R}/board/lvl1/pipe")).Body));
        // Scores rise with i, so a name's best is its last run: Racer39 is sent 39, 79 and so on
        // up to 399. The bests are therefore 360 to 399, listed here from the highest down.
        Assert.Equal(Enumerable.Range(360, 40).Reverse().Select(i => $"Racer{i % 40:D2}|{i}"), seenFirst.Select(l => Fields(l, 0, 1)));
    }
}
