/*
 * Drives the game's leaderboard client and board view from a headless level, against a real test
 * server or a loopback server with canned answers. A test starts the server first, since the game
 * needs its address, then triggers a request and calls Settle, which steps frames until nothing is
 * in flight. Only then are the rows, status text, log and name panel compared. The cases cover
 * request paths, row order and highlighting, scrolling, and what the player sees when an answer is
 * refused, unreadable, late or missing.
 */
using BeatRider.Engine;
using BeatRider.Engine.Tests;
using BeatRider.Game;

namespace BeatRider.Server.Tests;

public sealed class LeaderboardClientTests
{
    const string W = TestServer.WriteCode, R = TestServer.ReadCode;

    [Fact]
    public void Requests_use_the_exact_paths_with_escaped_names_and_boards()
    {
        // The codes and the address are joined as they stand, so the address carries its own
        // closing slash.
        var at = new LeaderboardAddresses(new GameSettingsValues { LeaderboardAddress = "http://board.test/lb/", LeaderboardWriteCode = W, LeaderboardReadCode = R });
        Assert.Equal($"http://board.test/lb/{W}/board/301a86f00e7c69c6/runs", at.Runs("301a86f00e7c69c6"));
        // An empty board key drops the whole board segment instead of leaving an empty one between
        // two slashes.
        Assert.Equal($"http://board.test/lb/{W}/runs", at.Runs(""));
        Assert.Equal($"http://board.test/lb/{R}/board/a%2Fb/top/10", at.Top("a/b", 10));
        // A slash inside a name must become %2F, or it would split the name into two path
        // segments. The é goes out as its two UTF-8 bytes, %C3%A9.
        Assert.Equal($"http://board.test/lb/{R}/board/k/around/a%20b%2Fc%7C%C3%A9/2", at.Around("k", "a b/c|é", 2));
        Assert.Equal($"http://board.test/lb/{R}/name/a%20b%2Fc%7C%C3%A9", at.Taken("a b/c|é"));
    }

    /// <summary>
    /// Must equal the path the client asks for, or a canned answer is never served. The board key
    /// belongs to the loaded level, so the game has to exist before the answer is added.
    /// </summary>
    static string TopPath(GameWithBoard game) => $"/lb/{R}/board/{game.Game.BoardKey}/top/{HighScores.TopRows}";

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task An_add_refreshes_the_board_and_the_players_row_is_highlighted(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        using var game = new GameWithBoard(server.Address);
        await BoardTests.PostRunAsync(server, game.Game.BoardKey, new { id = "fastest-run", name = "Fastest1", score = 5000, grade = "A" });
        await BoardTests.PostRunAsync(server, game.Game.BoardKey, new { id = "slowest-run", name = "Slowest1", score = 10, grade = "D" });
        // This row would be first with 9999 if the client asked for the wrong board.
        await server.GetAsync($"{W}/add/Otherboard/9999/9999/A"); // the protocol's own board: not this level's
        game.ShowResults();
        // The view highlights by name, so it has to know the player before the rows are built.
        game.View.SetPlayerName("Rider99");

        // No download is asked for here: the add itself brings the refreshed list, and Settle
        // waits for both.
        game.Client.AddNewHighScore("Rider99", 1200, "B");
        game.Settle();

        Assert.Equal(["#1 Fastest1 5000 A", "#2 Rider99 1200 B *", "#3 Slowest1 10 D"], game.Rows());
        // The list grows with its rows: 3 rows of 50 make 150.
        Assert.Equal(150, game.Runtime.FindWithTag("HighScoreParent")!.GetComponent<UIRect>()!.Size.Y);
        Assert.Equal("", game.View.statusText!.Text);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public async Task The_view_shows_the_top_then_the_rows_around_the_players_own_place_with_their_ranks()
    {
        await using var server = await TestServer.StartAsync();
        using var game = new GameWithBoard(server.Address);
        // Scores fall by one per run, so the rank equals i: run 25 scores 10000 - 25 = 9975 and is
        // 25th.
        for (int i = 1; i <= 30; i++)
            await BoardTests.PostRunAsync(server, game.Game.BoardKey, new { id = $"seed-run-{i:D2}", name = i == 25 ? "Rider99" : $"Rival{i:D3}", score = 10_000 - i, grade = "B" });
        game.ShowResults();
        game.View.SetPlayerName("Rider99");
        game.Client.DownloadHighScores();
        game.Settle();
        var ranks = game.Rows().Select(r => r.Split(' ')[0]);
        // Ten top rows, then the player's place with two neighbours on each side, 23 to 27: 15
        // rows in all.
        Assert.Equal(Enumerable.Range(1, 10).Concat(Enumerable.Range(23, 5)).Select(r => "#" + r), ranks);
        // Index 12 is the thirteenth row: ten from the top, then ranks 23 and 24 before the
        // player.
        Assert.Equal("#25 Rider99 9975 B *", game.Rows()[12]);
    }

    [Fact]
    public async Task The_board_in_sight_scrolls_by_the_pad_and_the_keys_the_selection_staying_on_its_buttons()
    {
        await using var server = await TestServer.StartAsync();
        using var game = new GameWithBoard(server.Address);
        for (int i = 1; i <= 30; i++)
            await BoardTests.PostRunAsync(server, game.Game.BoardKey, new { id = $"seed-run-{i:D2}", name = i == 25 ? "Rider99" : $"Rival{i:D3}", score = 10_000 - i, grade = "B" });
        game.Runtime.Time.TimeScale = 1;
        // The loading and story screens are put away so that the results are what the pad and keys
        // reach.
        game.Game.loadingScreen.SetActive(false);
        game.Game.storySection.SetActive(false);
        game.ShowResults();
        game.View.SetPlayerName("Rider99");
        game.Client.DownloadHighScores();
        game.Settle();
        game.Host.StepSeconds(0.2); // the screen's pop over, which a swipe would cut short
        var scroll = game.Runtime.FindByName("Rows")!.GetComponent<ScrollView>()!;
        // The position runs from 0 at the top of the list to 1 at its end.
        Assert.Equal(1, scroll.NormalizedPosition, 1e-4); // the player's row, last, in sight
        // The board swiped away keeps its list where it is.
        game.Host.Input.Tap(Key.PageUp);
        game.Host.Step();
        Assert.Equal(1, scroll.NormalizedPosition, 1e-4);

        game.Game.SwipeToLeaderboardScreen();
        // A screen just brought in ignores presses for this long, so the first step below would be
        // lost without the wait.
        game.Host.StepSeconds(Ui.EndScreenGuardSeconds);
        var ui = game.Runtime.UI;
        Assert.Equal("BackToResults", ui.Selected?.Owner.Name);
        // 15 rows of 50 in a viewport of 350: 400 to scroll, a row 50, a page 300.
        (InputBinding Press, float Scrolled)[] steps =
        [
            (PadButton.Up, 350), (PadButton.StickUp, 300), (PadButton.LeftShoulder, 0), (PadButton.Down, 50),
            (Key.Down, 100), (PadButton.RightShoulder, 400), (Key.PageUp, 100), (Key.PageDown, 400),
        ];
        // Each expected value builds on the one before, starting from 400 at the end: up 50 gives
        // 350, the stick 300, a page up 0, two rows down 100, a page down 400. Changing one step
        // shifts those after it.
        foreach (var (press, scrolled) in steps)
        {
            // The stick is an axis with no tap of its own, so it is pushed for one frame and
            // centred again below; left pushed, it would go on into the next step.
            if (press.PadButton == PadButton.StickUp) game.Host.Input.MoveStick(PadAxis.LeftY, 0.9f);
            else if (press.IsPad) game.Host.Input.Tap(press.PadButton);
            else game.Host.Input.Tap(press.Key);
            game.Host.Step();
            game.Host.Input.MoveStick(PadAxis.LeftY, 0);
            Assert.True(MathF.Abs(scrolled / 400 - scroll.NormalizedPosition) < 1e-4f, $"{press}: {scroll.NormalizedPosition * 400} scrolled, not {scrolled}; at {ui.Selected?.Owner.Name}");
            // Scrolling must not move the selection, otherwise the next press would act from
            // another place.
            Assert.Equal("BackToResults", ui.Selected?.Owner.Name);
        }
        Assert.Contains("#25 Rider99 9975 B *", game.Rows());
        game.Host.Input.Tap(PadButton.Right); // across, the buttons still
        game.Host.Step();
        Assert.Equal("Refresh", ui.Selected?.Owner.Name);
    }

    [Fact]
    public async Task An_add_refused_by_the_codes_waits_to_be_sent_again_and_the_refused_list_shows_offline_keeping_the_rows()
    {
        await using var server = await TestServer.StartAsync();
        using var game = new GameWithBoard(server.Address);
        await BoardTests.PostRunAsync(server, game.Game.BoardKey, new { id = "keeper-run", name = "Keeper01", score = 700, grade = "B" });
        game.ShowResults();
        game.Client.DownloadHighScores();
        game.Settle();
        Assert.Equal(["#1 Keeper01 700 B"], game.Rows());

        // Wrong codes: the add's 403 keeps the run for a later try; the list's 403 is no list.
        game.Runtime.Settings = GameSettings.InMemory(new GameSettingsValues { LeaderboardAddress = server.Address, LeaderboardWriteCode = "wrong", LeaderboardReadCode = "wrong" });
        // The settings were replaced on the running game, and this request already goes out with
        // the new codes.
        game.Client.AddNewHighScore("Rider99", 10, "C");
        game.Settle();
        Assert.True(game.Runtime.Log.Contains(SubmissionSender.NotSentYet));
        Assert.Equal(SubmissionSender.NotSentYet, game.Runtime.FindByName("SubmissionNotice")!.GetComponent<UIText>()!.Text);
        // The refused run stays in the queue, which is what makes the notice of a later try true.
        Assert.Single(SubmissionQueue.For(game.Runtime).Runs);
        game.Client.DownloadHighScores();
        game.Settle();
        // A failed download changes the status text only; the rows of the last good list stay.
        Assert.Equal(["#1 Keeper01 700 B"], game.Rows());
        Assert.Equal(DisplayHighScores.Offline, game.View.statusText!.Text);
    }

    [Theory]
    [InlineData(200, "too large")]
    [InlineData(503, "an error page")]
    public void A_list_the_game_cannot_read_shows_offline_not_an_empty_board(int status, string what)
    {
        using var canned = new LoopbackServer();
        using var game = new GameWithBoard(canned.Url("/lb/"));
        // The large body is 1,048,586 bytes, ten more than a mebibyte, and counts as a failure in
        // spite of its 200. The small one is an HTML page under an error status.
        var body = what == "too large" ? new byte[(1 << 20) + 10] : "<html>down</html>"u8.ToArray();
        canned.Add(TopPath(game), status, "text/plain", body);
        game.ShowResults();
        game.Client.DownloadHighScores();
        game.Settle();
        Assert.Equal(DisplayHighScores.Offline, game.View.statusText!.Text);
        // No list was loaded before, so there are no rows to keep; the offline text is what tells
        // this from a board without scores.
        Assert.Empty(game.Rows());
    }

    /// <summary>
    /// The second line is broken in a different way each time: too few fields, a score that is no
    /// number, and 2147483648, one more than an int holds. The good line before it shows that
    /// nothing is taken from a list with a bad line.
    /// </summary>
    [Theory]
    [InlineData("Good1|10|10|A|d\nbroken line\n")]
    [InlineData("Good1|10|10|A|d\nName|12x|0|B|d\n")]
    [InlineData("Good1|10|10|A|d\nName|2147483648|0|B|d\n")]
    public void A_malformed_line_stops_the_rebuild_and_the_view_keeps_its_rows(string body)
    {
        using var canned = new LoopbackServer();
        using var game = new GameWithBoard(canned.Url("/lb/"));
        canned.Add(TopPath(game), 200, "text/plain", "First1|30|30|A|d\nSecond1|20|20|B|d\n"u8.ToArray());
        game.ShowResults();
        game.Client.DownloadHighScores();
        game.Settle();
        var before = game.Rows();
        Assert.Equal(2, before.Count);

        // Adding the same path again replaces the first answer, so the next download gets the
        // malformed body.
        canned.Add(TopPath(game), 200, "text/plain", System.Text.Encoding.UTF8.GetBytes(body));
        game.Client.DownloadHighScores();
        game.Settle();
        Assert.Equal(before, game.Rows());
        Assert.Single(game.Errors);
        Assert.Equal(2, game.Client.highScoreList.Length);
    }

    /// <summary>
    /// Blank lines make no entry. The name is the first field, the score the second and the grade
    /// the fourth; a fifth field may follow or be absent.
    /// </summary>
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
        // Nothing listens on this port, so the connection is refused and no timeout has to run
        // out.
        using var game = new GameWithBoard($"http://127.0.0.1:{LoopbackServer.UnusedPort()}/lb/");
        game.ShowResults();
        game.View.RefreshHighScores();
        game.Settle();
        Assert.Equal(DisplayHighScores.Offline, game.View.statusText!.Text);
        Assert.Contains(game.Runtime.Log.Lines, l => l.Text.StartsWith("pipe: Error: ", StringComparison.Ordinal));

        game.Names.RequestPlayerName();
        game.Names.playerNameValue.Text = "Rider99";
        game.Names.SubmitName();
        // The button is off only while the check travels. It must come back after a failure too,
        // or the player could not try again.
        Assert.False(game.Names.submitButton.Interactable);
        game.Settle();
        Assert.Equal(LeaderboardManager.ServerUnavailable, game.Names.errorText.Text);
        Assert.True(game.Names.submitButton.Interactable);
        // The question opens only after a check that found the name free; a failed check is no
        // such answer.
        Assert.False(game.Names.confirmationWindow.ActiveSelf);
    }

    [Fact]
    public void A_server_that_never_answers_times_out_as_a_failure()
    {
        using var canned = new LoopbackServer();
        // The question mark turns whatever path the client appends into a query, so each request
        // reaches the address that never answers. The half-second timeout ends well inside the 20
        // seconds Settle allows.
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
        // Only the read code is wrong, so the server is up and answers the check with an error
        // instead of a verdict on the name.
        using var game = new GameWithBoard(server.Address, readCode: "not-the-code");
        game.Names.RequestPlayerName();
        game.Names.playerNameValue.Text = "Rider99";
        game.Names.SubmitName();
        game.Settle();
        Assert.Equal(LeaderboardManager.ServerUnavailable, game.Names.errorText.Text);
    }
}
