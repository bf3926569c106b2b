using BeatRider.Engine;
using BeatRider.Engine.Tests;
using BeatRider.Game;

namespace BeatRider.Server.Tests;

public sealed class LeaderboardClientTests
{
    const string W = TestServer.WriteCode, R = TestServer.ReadCode;

    [Fact]
    public void Requests_use_the_exact_paths_with_escaped_names()
    {
        using var game = new GameWithBoard("http://board.test/lb/");
        Assert.Equal($"http://board.test/lb/{W}/add/Rider99/0/0/D", game.Client.AddAddress("Rider99", 0, "D"));
        Assert.Equal($"http://board.test/lb/{W}/add/Rider99/-40/-40/", game.Client.AddAddress("Rider99", -40, ""));
        Assert.Equal($"http://board.test/lb/{R}/pipe/", game.Client.ListAddress);
        Assert.Equal($"http://board.test/lb/{R}/pipe-get/a%20b%2Fc%7C%C3%A9", game.Client.UserAddress("a b/c|é"));
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task An_add_refreshes_the_board_and_the_players_row_is_highlighted(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        await server.GetAsync($"{W}/add/Fastest1/5000/5000/A");
        await server.GetAsync($"{W}/add/Slowest1/10/10/D");
        using var game = new GameWithBoard(server.Address);
        game.ShowResults();
        game.View.SetPlayerName("Rider99");

        game.Client.AddNewHighScore("Rider99", 1200, "B");
        game.Settle();

        Assert.Equal(["#1 Fastest1 5000 A", "#2 Rider99 1200 B *", "#3 Slowest1 10 D"], game.Rows());
        Assert.Equal(150, game.Runtime.FindWithTag("HighScoreParent")!.GetComponent<UIRect>()!.Size.Y);
        Assert.Equal("", game.View.statusText!.Text);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public async Task Error_statuses_are_answers_an_error_page_is_not_a_list_and_the_rows_stay()
    {
        await using var server = await TestServer.StartAsync();
        await server.GetAsync($"{W}/add/Keeper01/700/700/B");
        using var game = new GameWithBoard(server.Address);
        game.ShowResults();
        game.Client.DownloadHighScores();
        game.Settle();
        Assert.Equal(["#1 Keeper01 700 B"], game.Rows());

        // Wrong codes: the add's 403 still counts as an answer and fetches the list; the list's 403 is read and refused.
        game.Runtime.Settings = GameSettings.InMemory(new GameSettingsValues { LeaderboardAddress = server.Address, LeaderboardWriteCode = "wrong", LeaderboardReadCode = "wrong" });
        game.Client.AddNewHighScore("Rider99", 10, "C");
        game.Settle();
        Assert.True(game.Runtime.Log.Contains("unknown code"));
        Assert.Contains(game.Errors, e => e.Contains("fields instead of at least 4", StringComparison.Ordinal));
        Assert.Equal(["#1 Keeper01 700 B"], game.Rows());
        Assert.Equal(DisplayHighScores.Offline, game.View.statusText!.Text);
    }

    [Theory]
    [InlineData("Good1|10|10|A|d\nbroken line\n")]
    [InlineData("Good1|10|10|A|d\nName|12x|0|B|d\n")]
    [InlineData("Good1|10|10|A|d\nName|2147483648|0|B|d\n")]
    public void A_malformed_line_stops_the_rebuild_and_the_view_keeps_its_rows(string body)
    {
        using var canned = new LoopbackServer();
        canned.Add($"/lb/{R}/pipe/", 200, "text/plain", "First1|30|30|A|d\nSecond1|20|20|B|d\n"u8.ToArray());
        using var game = new GameWithBoard(canned.Url("/lb/"));
        game.ShowResults();
        game.Client.DownloadHighScores();
        game.Settle();
        var before = game.Rows();
        Assert.Equal(2, before.Count);

        canned.Add($"/lb/{R}/pipe/", 200, "text/plain", System.Text.Encoding.UTF8.GetBytes(body));
        game.Client.DownloadHighScores();
        game.Settle();
        Assert.Equal(before, game.Rows());
        Assert.Single(game.Errors);
        Assert.Equal(2, game.Client.highScoreList.Length);
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("\n\n", 0)]
    [InlineData("Abcdef|1200|1200|B|2024-01-01\n", 1)]
    [InlineData("|5|5|C\r\n", 1)] // an empty name stays an entry; the carriage return stays in the last field
    [InlineData("A1|1|1|A\nB2|2|2|B\nC3|3|3|C\n", 3)]
    public void List_answers_are_split_at_line_feeds(string body, int count)
    {
        var list = HighScores.Parse(body);
        Assert.Equal(count, list.Length);
        if (body.StartsWith("Abc", StringComparison.Ordinal)) Assert.Equal(new HighScore("Abcdef", 1200, "B"), list[0]);
        if (body.StartsWith('|')) Assert.Equal(new HighScore("", 5, "C\r"), list[0]);
    }

    [Fact]
    public void A_refused_connection_is_a_failure_the_board_shows_offline_and_the_name_check_reports_the_server()
    {
        using var game = new GameWithBoard($"http://127.0.0.1:{LoopbackServer.UnusedPort()}/lb/");
        game.ShowResults();
        game.View.RefreshHighScores();
        game.Settle();
        Assert.Equal(DisplayHighScores.Offline, game.View.statusText!.Text);
        Assert.Contains(game.Runtime.Log.Lines, l => l.Text.StartsWith("pipe: Error: ", StringComparison.Ordinal));

        game.Names.RequestPlayerName();
        game.Names.playerNameValue.Text = "Rider99";
        game.Names.SubmitName();
        Assert.False(game.Names.submitButton.Interactable);
        game.Settle();
        Assert.Equal(LeaderboardManager.ServerUnavailable, game.Names.errorText.Text);
        Assert.True(game.Names.submitButton.Interactable);
        Assert.False(game.Names.confirmationWindow.ActiveSelf);
    }

    [Fact]
    public void A_server_that_never_answers_times_out_as_a_failure()
    {
        using var canned = new LoopbackServer();
        using var game = new GameWithBoard(canned.Url(LoopbackServer.NeverAnswersPath + "?"), timeoutSeconds: 0.5);
        game.Names.RequestPlayerName();
        game.Names.playerNameValue.Text = "Rider99";
        game.Names.SubmitName();
        game.Settle();
        Assert.Equal(LeaderboardManager.ServerUnavailable, game.Names.errorText.Text);
        Assert.True(game.Names.submitButton.Interactable);
        Assert.Contains(game.Runtime.Log.Lines, l => l.Text.Contains("timed out", StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_error_page_from_the_name_check_means_the_server_is_away_not_that_the_name_is_taken()
    {
        await using var server = await TestServer.StartAsync();
        using var game = new GameWithBoard(server.Address, readCode: "not-the-code");
        game.Names.RequestPlayerName();
        game.Names.playerNameValue.Text = "Rider99";
        game.Names.SubmitName();
        game.Settle();
        Assert.Equal(LeaderboardManager.ServerUnavailable, game.Names.errorText.Text);
    }
}
