/*
 * Follows a finished run from SubmitScoreToOnlineLeaderboard through SubmissionQueue and
 * SubmissionSender to a real board server, then reads the board back over HTTP. GameWithBoard runs
 * a game pointed at the given address, and the tests move it on with Settle, Step, StepUntil and
 * StepSeconds. Between them they cover a board that is away, a record file that cannot be
 * replaced, a stored name stopped before sending, and a run the server itself refuses.
 */
using BeatRider.Engine;
using BeatRider.Engine.Tests;
using BeatRider.Game;

namespace BeatRider.Server.Tests;

/// <summary>Every finished run reaches its board: kept while the board is away, sent again, taken once.</summary>
public sealed class SubmissionQueueTests
{
    const string R = TestServer.ReadCode;

    static string[] BoardLines(string body) => body.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task A_run_made_while_the_board_is_away_is_kept_and_arrives_once_when_the_menu_opens_after_it_is_back(string store)
    {
        // The port is chosen before a server exists, so the first send fails. The server started
        // later takes the same port, which the game already has as its address.
        int port = LoopbackServer.UnusedPort();
        var address = $"http://127.0.0.1:{port}/lb/";
        using var game = new GameWithBoard(address);
        // The run goes out under the stored name, so the board line below begins with Rider99.
        SaveSystem.SaveHighScore("Rider99", 0, "");
        game.ShowResults();
        game.Game.currentScore = 4321;
        game.Game.grade = "B";
        game.Game.SubmitScoreToOnlineLeaderboard();
        game.Settle();

        game.Runtime.Files.Flush(); // written off the frame thread
        var queued = File.ReadAllText(Path.Combine(game.DataPath, SubmissionQueue.FileName));
        Assert.Contains("\"score\":4321", queued, StringComparison.Ordinal);
        Assert.Equal(SubmissionSender.NotSentYet, game.Runtime.FindByName("SubmissionNotice")!.GetComponent<UIText>()!.Text);
        Assert.Contains(game.Runtime.Log.Lines, l => l.Text.Contains($"Level1: {SubmissionSender.NotSentYet} in 5 s", StringComparison.Ordinal));
        // Read now, while the level is still loaded, because the test moves to the main menu
        // before asking for this board.
        var board = game.Game.BoardKey;

        await using var server = await TestServer.StartAsync(store, url: $"http://127.0.0.1:{port}");
        game.Runtime.Scenes.LoadNow("MainMenu");
        // Waiting for the queue to empty, not for a fixed time, allows for however long the send
        // takes.
        game.StepUntil(() => SubmissionQueue.For(game.Runtime).Runs.Count == 0);
        game.Host.Step();
        Assert.Equal(["Rider99|4321|4321|B"], BoardLines((await server.GetAsync($"{R}/board/{board}/pipe")).Body).Select(l => string.Join('|', l.Split('|').Take(4))));
        // Try 1 failed while the board was away; try 2 follows the opening of the menu.
        Assert.Contains(game.Runtime.Log.Lines, l => l.Text == "leaderboard: the score 4321 of Level1 is on the board (sent on try 2)");
        Assert.Equal("Queued score 4321 (Level1) is on the leaderboard", game.Runtime.FindByName("SubmissionNotice")!.GetComponent<UIText>()!.Text);
        game.Runtime.Files.Flush();
        // The run must leave the file as well as the memory, or a later session would load it and
        // send it again.
        Assert.DoesNotContain("4321", File.ReadAllText(Path.Combine(game.DataPath, SubmissionQueue.FileName)), StringComparison.Ordinal);

        // The next session finds nothing left to send; the run is on the board once.
        game.Runtime.Scenes.LoadNow("MainMenu");
        game.Host.StepSeconds(1);
        Assert.Single(BoardLines((await server.GetAsync($"{R}/board/{board}/pipe")).Body));
    }

    [Fact]
    public async Task A_record_file_that_cannot_be_written_is_one_line_and_the_score_still_reaches_the_board()
    {
        await using var server = await TestServer.StartAsync();
        using var game = new GameWithBoard(server.Address);
        SaveSystem.SaveHighScore("Rider99", 0, "");
        // A folder where the save writes its temporary file: the record can be read but not replaced.
        Directory.CreateDirectory(SaveSystem.FilePath + ".tmp");
        game.ShowResults();
        game.Game.currentScore = 777;
        game.Game.grade = "C";
        game.Game.SubmitScoreToOnlineLeaderboard();
        game.Settle();
        // Single also shows that the failed save caused no second error further on.
        var error = Assert.Single(game.Errors);
        Assert.StartsWith("the record file could not be saved (", error, StringComparison.Ordinal);
        Assert.EndsWith("); the score goes to the leaderboard all the same", error, StringComparison.Ordinal);
        // .NET stack trace lines begin with "   at ", so this proves that only the message was
        // logged.
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
        Assert.StartsWith("Rider99|777|", (await server.GetAsync($"{R}/board/{game.Game.BoardKey}/pipe")).Body, StringComparison.Ordinal);
        // The record keeps its old score of 0 and empty grade, although the board has 777.
        Assert.Equal(new PlayerData(0, "Rider99", ""), SaveSystem.LoadHighScore());
    }

    /// <summary>
    /// The names are saved straight through SaveSystem. A line break is reported as a space, while
    /// '|' and the null character count as special characters.
    /// </summary>
    [Theory]
    [InlineData("AutoRi|er7249", LeaderboardManager.HasSpecialCharacters)]
    [InlineData("Auto\nRider1", LeaderboardManager.HasSpaces)]
    [InlineData("Auto\0Rider1", LeaderboardManager.HasSpecialCharacters)]
    public async Task A_stored_name_the_board_would_refuse_is_never_sent_and_the_panel_asks_for_a_valid_one(string stored, string why)
    {
        await using var server = await TestServer.StartAsync();
        using var game = new GameWithBoard(server.Address);
        SaveSystem.SaveHighScore(stored, 10, "D");
        game.ShowResults();
        game.Game.SubmitScoreToOnlineLeaderboard();
        game.Settle();
        Assert.True(game.Names.requestPlayerNamePanel.ActiveSelf);
        Assert.Equal(why, game.Names.errorText.Text);
        // One stored name contains a line break, which must not split the log message.
        Assert.Contains(game.Errors, e => e.Contains("cannot go on the leaderboard", StringComparison.Ordinal) && !e.Contains('\n', StringComparison.Ordinal));
        // The empty queue shows that the run was stopped before queueing, not sent and then
        // refused.
        Assert.Empty(SubmissionQueue.For(game.Runtime).Runs);
        Assert.Equal("", (await server.GetAsync($"{R}/board/{game.Game.BoardKey}/pipe")).Body);
    }

    [Fact]
    public async Task A_run_the_board_refuses_for_good_leaves_the_queue_with_the_boards_reason_said()
    {
        await using var server = await TestServer.StartAsync();
        using var game = new GameWithBoard(server.Address);
        game.ShowResults();
        // Adding to the queue directly goes around the name check that submitting makes, so the
        // bad name reaches the server and draws its 400. SendDue is then called by hand because no
        // submit step ran.
        SubmissionQueue.For(game.Runtime).Add(new PendingRun("refused-run-1", game.Game.BoardKey, "Level1", "Bad|Name", 10, "D", null, 0, DateTimeOffset.UtcNow));
        game.Runtime.FindFirst<SubmissionSender>()!.SendDue();
        game.Settle();
        // A refusal is final, so the run is dropped. An unreachable board, by contrast, leaves it
        // queued for another try.
        Assert.Empty(SubmissionQueue.For(game.Runtime).Runs);
        var error = Assert.Single(game.Errors);
        // The log line carries the HTTP status and the server's reason; the player's notice below
        // carries the reason alone.
        Assert.Equal("leaderboard: the board refused the score 10 of Level1 (HTTP 400): the name contains '|'", error);
        Assert.Equal("The leaderboard refused the score: the name contains '|'", game.Runtime.FindByName("SubmissionNotice")!.GetComponent<UIText>()!.Text);
    }
}
