/*
 * Drives the GET protocol over real HTTP: a code, a verb and the arguments as path segments,
 * answered with lines of fields parted by '|'. Each test starts its own server on an empty store
 * and checks what was written through the read routes, pipe for the list and pipe-get for one
 * name. Tests that take TestServer.Stores run once per store, because order, best score and upsert
 * must behave alike in each. Lines and Fields cut a reply down to the parts a test can predict.
 */
using Microsoft.Extensions.Logging;

namespace BeatRider.Server.Tests;

public sealed class ServerProtocolTests
{
    const string W = TestServer.WriteCode, R = TestServer.ReadCode;

    static string[] Lines(string body) => body.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// With count 4, "Rider99|1300|1300|A|x" becomes "Rider99|1300|1300|A". The tests only count
    /// the fifth field and do not compare it.
    /// </summary>
    static string Fields(string line, int count) => string.Join('|', line.Split('|').Take(count));

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task Adds_list_best_first_and_a_name_keeps_its_best(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        Assert.Equal((200, "OK\n"), await server.GetAsync($"{W}/add/Rider99/1200/1200/B"));
        Assert.Equal(200, (await server.GetAsync($"{W}/add/Abcdef/1500/1500/")).Status); // no grade: the last segment is empty
        Assert.Equal(200, (await server.GetAsync($"{W}/add/Rider99/900/900/C")).Status); // lower: the best stays
        Assert.Equal(200, (await server.GetAsync($"{W}/add/Lowest1/-5/-5/D")).Status);
        Assert.Equal(200, (await server.GetAsync($"{W}/add/Rider99/1300/1300/A")).Status); // higher: replaces

        var (status, body) = await server.GetAsync($"{R}/pipe/");
        Assert.Equal(200, status);
        // Rider99 sent 1200, 900 and 1300 and has one line, with the grade of the 1300 run. A
        // negative score is valid and sorts last.
        Assert.Equal(["Abcdef|1500|1500|", "Rider99|1300|1300|A", "Lowest1|-5|-5|D"], Lines(body).Select(l => Fields(l, 4)));
        Assert.All(Lines(body), l => Assert.Equal(5, l.Split('|').Length));
        Assert.Equal((200, body), await server.GetAsync($"{R}/pipe"));

        var (oneStatus, one) = await server.GetAsync($"{R}/pipe-get/Rider99");
        Assert.Equal(200, oneStatus);
        Assert.Equal("Rider99|1300|1300|A", Fields(one, 4));
        // An unknown name is not an error: the answer is 200 with an empty body.
        Assert.Equal((200, ""), await server.GetAsync($"{R}/pipe-get/Nobody1"));
        Assert.Equal((200, ""), await server.GetAsync($"{R}/pipe-get/rider99")); // names are exact
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task Escaped_names_are_stored_as_text(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        // The name travels as percent-encoded UTF-8, and the server must decode it before storing,
        // since the replies below hold the plain text.
        Assert.Equal(200, (await server.GetAsync($"{W}/add/{Uri.EscapeDataString("Ünï Cødé 名")}/10/10/A")).Status);
        Assert.StartsWith("Ünï Cødé 名|10|10|A|", (await server.GetAsync($"{R}/pipe/")).Body, StringComparison.Ordinal);
        Assert.StartsWith("Ünï Cødé 名|", (await server.GetAsync($"{R}/pipe-get/{Uri.EscapeDataString("Ünï Cødé 名")}")).Body, StringComparison.Ordinal);
    }

    /// <summary>
    /// A wrong code gives 403, a bad value 400 and an unknown verb or missing segment 404. The
    /// first row differs from the read code only in its last digit. %7C is the field separator and
    /// %0A the line end, so storing either would break the reply format. 2147483648 is one above
    /// the largest int.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef01234568/pipe/", 403)] // wrong read code
    [InlineData(W + "/pipe/", 403)] // the write code does not read
    [InlineData(R + "/add/Rider99/1/1/A", 403)] // the read code does not write
    [InlineData("x/add/Rider99/1/1/A", 403)]
    [InlineData(W + "/add/Bad%7Cname/1/1/A", 400)]
    [InlineData(W + "/add/Bad%0Aname/1/1/A", 400)]
    [InlineData(W + "/add/Bad%0Dname/1/1/A", 400)]
    [InlineData(W + "/add/Tab%09name/1/1/A", 400)]
    [InlineData(W + "/add/%20%20/1/1/A", 400)]
    [InlineData(W + "/add/Rider99/12x/12/A", 400)]
    [InlineData(W + "/add/Rider99/2147483648/1/A", 400)]
    [InlineData(W + "/add/Rider99/1/one/A", 400)]
    [InlineData(W + "/add/Rider99/1/1/AB", 400)]
    [InlineData(W + "/add/Rider99/1/1/%7C", 400)]
    [InlineData(W + "/add/Rider99/1", 404)]
    [InlineData(W + "/delete/Rider99", 404)]
    public async Task Bad_requests_get_a_clear_refusal_and_store_nothing(string path, int status)
    {
        await using var server = await TestServer.StartAsync();
        var (got, body) = await server.GetAsync(path);
        Assert.Equal(status, got);
        Assert.False(string.IsNullOrWhiteSpace(body));
        Assert.DoesNotContain(W, body, StringComparison.Ordinal);
        Assert.DoesNotContain(R, body, StringComparison.Ordinal);
        // Reading the empty board with the right code shows that the refused request left nothing
        // behind.
        Assert.Equal((200, ""), await server.GetAsync($"{R}/pipe/"));
    }

    [Fact]
    public async Task A_name_longer_than_the_limit_is_refused()
    {
        await using var server = await TestServer.StartAsync();
        // 65 is the first length refused and 64 the last accepted.
        Assert.Equal(400, (await server.GetAsync($"{W}/add/{new string('a', 65)}/1/1/A")).Status);
        Assert.Equal(200, (await server.GetAsync($"{W}/add/{new string('a', 64)}/1/1/A")).Status);
    }

    [Fact]
    public async Task The_codes_never_reach_the_log()
    {
        var lines = new List<string>();
        // Trace level lets the most detailed messages through to the list. The block disposes the
        // server before the checks, so lines written while it stops are covered too.
        await using (var server = await TestServer.StartAsync(logging: b => b.SetMinimumLevel(LogLevel.Trace).AddProvider(new ListLogger(lines))))
        {
            await server.GetAsync($"{W}/add/Rider99/1/1/A");
            await server.GetAsync($"{R}/pipe/");
            await server.GetAsync($"{R}/pipe-get/Rider99");
            await server.GetAsync("bad-code/pipe/");
        }
        // Without this, a logger that captured nothing would let the next check pass.
        Assert.NotEmpty(lines);
        Assert.DoesNotContain(lines, l => l.Contains(W, StringComparison.Ordinal) || l.Contains(R, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_news_folder_is_served_under_kvo()
    {
        var news = Directory.CreateTempSubdirectory("beatrider-news-");
        try
        {
            File.WriteAllText(Path.Combine(news.FullName, "announcement.txt"), "New level soon!");
            await using var server = await TestServer.StartAsync(newsFolder: news.FullName);
            // server.Http is based on the leaderboard address, while kvo sits under the host's own
            // address, so a second client is needed.
            using var http = new HttpClient { BaseAddress = server.Host.Address };
            Assert.Equal("New level soon!", await http.GetStringAsync("kvo/announcement.txt"));
            Assert.Equal(404, (int)(await http.GetAsync("kvo/missing.txt")).StatusCode);
        }
        finally
        {
            news.Delete(recursive: true);
        }
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task Concurrent_adds_lose_no_entry(string store)
    {
        // The limit is raised because the default of 100 would cut the list of 200 names.
        await using var server = await TestServer.StartAsync(store, listLimit: 1000);
        // Half the names twice, so that upserts of one name meet as well.
        var adds = Enumerable.Range(0, 300).Select(i => server.GetAsync($"{W}/add/Racer{i % 200}/{i}/{i}/B"));
        // The query is lazy: requests start as WhenAll enumerates it. Enumerating it a second time
        // would send them all again.
        Assert.All(await Task.WhenAll(adds), r => Assert.Equal(200, r.Status));
        var lines = Lines((await server.GetAsync($"{R}/pipe/")).Body);
        // i % 200 makes 200 names. Racer0 to Racer99 are sent twice, the rest once.
        Assert.Equal(200, lines.Length);
        Assert.Contains("Racer5|205|205|B", lines.Select(l => Fields(l, 4))); // the better of 5 and 205
    }
}
