/*
 * Follows a nickname from the input rules through the server's check and the confirmation to the
 * record file and the board. The rule cases need no server; the other tests run a headless level
 * against one, showing the results and submitting the score as at a ride's end. Without a stored
 * name that call only shows an offer, and the name is saved when the player confirms it. With a
 * stored name the same call saves and sends the run at once.
 */
using BeatRider.Game;

namespace BeatRider.Server.Tests;

public sealed class NicknameTests
{
    const string W = TestServer.WriteCode, R = TestServer.ReadCode;

    /// <summary>
    /// The tests run in this order: length, white space, special characters, profanity, and the
    /// first to fail gives the message. Six characters are enough and there is no upper limit here.
    /// The word search looks inside longer words, which is why Button77 and Peacock1 are refused.
    /// </summary>
    [Theory]
    [InlineData("abc12", LeaderboardManager.TooShort)]
    [InlineData("ab cd", LeaderboardManager.TooShort)] // length is tested first
    [InlineData("", LeaderboardManager.TooShort)]
    [InlineData("abc def", LeaderboardManager.HasSpaces)]
    [InlineData("abcdef\t1", LeaderboardManager.HasSpaces)]
    [InlineData("abcdef\u00A0", LeaderboardManager.HasSpaces)] // a no-break space is white space too
    [InlineData("abcdef_1", LeaderboardManager.HasSpecialCharacters)]
    [InlineData("Renée99", LeaderboardManager.HasSpecialCharacters)]
    [InlineData("Rider|99", LeaderboardManager.HasSpecialCharacters)]
    [InlineData("Button77", LeaderboardManager.HasProfanity)]
    [InlineData("Peacock1", LeaderboardManager.HasProfanity)]
    [InlineData("SHITTY99", LeaderboardManager.HasProfanity)] // lower-cased before the search
    [InlineData("Rider99", "")]
    [InlineData("abcdef", "")]
    [InlineData("AVeryLongNicknameWithoutAnyLimit2024", "")]
    public void Names_are_tested_in_order(string name, string message) =>
        Assert.Equal(message, new LeaderboardManager().ValidateInputName(name));

    [Fact]
    public async Task A_taken_name_is_refused_a_free_one_is_confirmed_saved_and_submitted()
    {
        await using var server = await TestServer.StartAsync();
        // This add names no board, so it lands on another one than the level's; the name counts as
        // taken all the same.
        await server.GetAsync($"{W}/add/Taken01/100/100/C");
        using var game = new GameWithBoard(server.Address);
        game.Runtime.Time.TimeScale = 1; // the results show while the level plays on
        game.ShowResults();
        var names = game.Names;
        Assert.Equal("", names.GetPlayerName());

        // No name is stored yet, so nothing is sent and the offer appears.
        game.Game.SubmitScoreToOnlineLeaderboard();
        Assert.False(names.requestPlayerNamePanel.ActiveSelf, "the results stay in view");
        Assert.True(names.nicknameOffer!.Owner.ActiveSelf);
        names.nicknameOffer.Click();
        Assert.True(names.requestPlayerNamePanel.ActiveSelf);

        names.playerNameValue.Text = "Taken01";
        names.SubmitName();
        // Checked before a frame is stepped: the button goes off with the press itself, not with
        // the answer.
        Assert.False(names.submitButton.Interactable);
        game.Settle();
        Assert.Equal(LeaderboardManager.NameTaken, names.errorText.Text);
        Assert.True(names.submitButton.Interactable);
        Assert.False(names.confirmationWindow.ActiveSelf);

        names.playerNameValue.Text = "Rider99";
        names.SubmitName();
        names.SubmitName(); // a second press during the check starts nothing
        game.Settle();
        Assert.True(names.confirmationWindow.ActiveSelf);
        Assert.Equal("You cannot change your nickname after this. Are you sure Rider99 is correct ?", names.confirmationText.Text);
        Assert.Equal("", names.errorText.Text);

        // Backing out of the question must leave nothing behind: the buttons work again and no
        // record file exists.
        names.CloseConfirmWindow();
        Assert.False(names.confirmationWindow.ActiveSelf);
        Assert.True(names.submitButton.Interactable && names.confirmButton.Interactable && names.cancelButton.Interactable);
        Assert.False(File.Exists(Path.Combine(game.DataPath, SaveSystem.FileName)));

        // Closing the question dropped the earlier check, so the name is submitted again before it
        // can be confirmed.
        names.SubmitName();
        game.Settle();
        // The confirmation saves and sends the score and grade the game holds at that moment, so
        // they are set before it.
        game.Game.currentScore = 4321;
        game.Game.grade = "B";
        names.playerNameValue.Text = "Changed99"; // typed after the check: the checked name is the one saved
        names.SubmitConfirmedName();
        // The record is already in the file here, before any frame or answer, so it does not
        // depend on the server.
        Assert.Equal(new PlayerData(4321, "Rider99", "B"), SaveSystem.LoadHighScore());
        Assert.False(names.confirmButton.Interactable || names.cancelButton.Interactable);
        game.Settle();

        // The line holds the name, the score twice and the grade; Take(4) leaves out whatever
        // follows them.
        Assert.Equal("Rider99|4321|4321|B", string.Join('|', (await server.GetAsync($"{R}/board/{game.Game.BoardKey}/pipe-get/Rider99")).Body.Split('|').Take(4)));
        Assert.Contains("#1 Rider99 4321 B *", game.Rows());
        Assert.Equal("Welcome, Rider99!", NotificationManager.instance.notificationText.Text);
        // The panel stays open for the welcome and closes by itself within the 1.6 seconds stepped
        // next.
        Assert.True(names.requestPlayerNamePanel.ActiveSelf);
        game.Host.StepSeconds(1.6);
        Assert.False(names.requestPlayerNamePanel.ActiveSelf);
        Assert.Equal("Rider99", names.GetPlayerName());
        Assert.False(names.nicknameOffer.Owner.ActiveSelf, "the name is chosen: nothing more to offer");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public async Task A_mash_never_confirms_the_name_and_Later_goes_back_to_the_results()
    {
        await using var server = await TestServer.StartAsync();
        using var game = new GameWithBoard(server.Address);
        game.Runtime.Time.TimeScale = 1;
        // Only the results and the panel on screen, as at the end of a ride.
        game.Game.loadingScreen.SetActive(false);
        game.Game.storySection.SetActive(false);
        game.ShowResults();
        var names = game.Names;
        game.Game.SubmitScoreToOnlineLeaderboard();
        names.nicknameOffer!.Click();
        names.playerNameValue.Text = "Rider99";
        names.SubmitName();
        game.Settle();
        Assert.True(names.confirmationWindow.ActiveSelf);

        // Space and Enter mashed every 120 ms for four seconds, the checks they start let finish.
        for (int i = 0; i < 33; i++)
        {
            BeatRider.Game.Tests.Mash.Once(game.Host);
            // Stepped frames pass faster than real time, so this short sleep lets the requests
            // started by the mashing make progress.
            Thread.Sleep(2);
        }
        game.Settle();
        // The mashing may submit and answer the question many times over, but an empty name and a
        // missing file show that it never confirmed.
        Assert.Equal("", names.GetPlayerName());
        Assert.False(File.Exists(Path.Combine(game.DataPath, SaveSystem.FileName)));

        // Putting it off closes the panel but keeps the offer, which goes away only once a name is
        // chosen.
        names.Later();
        Assert.False(names.requestPlayerNamePanel.ActiveSelf);
        Assert.True(game.Game.resultScreen.ActiveSelf && names.nicknameOffer.Owner.ActiveSelf, "the results, with the offer still there");
    }

    [Fact]
    public async Task A_stored_name_submits_every_run_without_asking_even_a_lower_score()
    {
        await using var server = await TestServer.StartAsync();
        using var game = new GameWithBoard(server.Address);
        // The better run is put on the server directly, so the level's board already holds 9000
        // when the lower score arrives.
        await BoardTests.PostRunAsync(server, game.Game.BoardKey, new { id = "earlier-run", name = "Rider99", score = 9000, grade = "A" });
        // A name in the record file is what lets the submission below go ahead without the panel.
        SaveSystem.SaveHighScore("Rider99", 9000, "A");
        game.ShowResults();
        game.Game.currentScore = 15;
        game.Game.grade = "D";
        game.Game.SubmitScoreToOnlineLeaderboard();
        Assert.False(game.Names.requestPlayerNamePanel.ActiveSelf);
        // The file now says 15 although it held 9000: the record is written over, not compared.
        Assert.Equal(new PlayerData(15, "Rider99", "D"), SaveSystem.LoadHighScore());
        game.Settle();
        // The board keeps the best; the record file keeps the last run.
        Assert.Equal(["#1 Rider99 9000 A *"], game.Rows());
    }
}
