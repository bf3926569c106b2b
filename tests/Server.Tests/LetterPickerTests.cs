/*
 * Enters a nickname through the on-screen letters, once with the pad only and once with mouse
 * clicks followed by typing. Ready brings a headless game to its results with the nickname offer
 * showing, and each test then opens the panel, types, corrects, submits and confirms. Reached ends
 * both by looking for the name in the record file, on the server and in the rows shown. The pad
 * helpers find their way by cell number, so they depend on the order of NameCharacters and on the
 * grid's width.
 */
using BeatRider.Engine;
using BeatRider.Game;

namespace BeatRider.Server.Tests;

/// <summary>A nickname made with the on-screen letters, by the pad alone or the mouse alone.</summary>
public sealed class LetterPickerTests
{
    const string R = TestServer.ReadCode;
    /// <summary>
    /// Must match the width of the grid on screen, because MoveTo works out rows and columns from
    /// it.
    /// </summary>
    const int Columns = 13;

    [Fact]
    public void The_letters_are_exactly_the_characters_the_name_rule_takes()
    {
        var rule = new LeaderboardManager();
        // Covers printable ASCII, space to tilde. "Rider" plus one character is six long, enough
        // for the length rule, so only the character itself can cause a refusal. The comparison
        // fails both for a missing key and for a key the rule would refuse.
        for (char c = ' '; c <= '~'; c++)
            Assert.True(LeaderboardManager.NameCharacters.Contains(c) == (rule.ValidateInputName("Rider" + c) == ""), $"'{c}'");
    }

    [Fact]
    public async Task The_pad_alone_types_deletes_is_refused_submits_confirms_and_the_name_reaches_the_file_and_the_board()
    {
        await using var server = await TestServer.StartAsync();
        using var game = Ready(server);
        var (host, names, ui) = (game.Host, game.Names, game.Runtime.UI);
        // With the offer selected, the A press below opens the panel as a player's would.
        names.nicknameOffer!.Select();
        Tap(host, PadButton.A);
        Assert.True(names.requestPlayerNamePanel.ActiveSelf);
        Assert.False(names.playerNameValue.IsFocused, "the pad goes to the letters, not the field");
        Assert.Equal("Key_A", ui.Selected?.Owner.Name);
        Tap(host, PadButton.B); // nothing typed: B closes the panel as Later does
        Assert.False(names.requestPlayerNamePanel.ActiveSelf);
        Assert.Equal(names.nicknameOffer, ui.Selected);
        host.StepSeconds(Ui.EndScreenGuardSeconds); // the results under a closed panel take nothing at first
        Tap(host, PadButton.A);
        Assert.True(names.requestPlayerNamePanel.ActiveSelf);
        host.StepSeconds(Ui.EndScreenGuardSeconds);

        TypeByPad(host, "Riderx");
        // With text in the field B deletes the last letter; it closes the panel only when the
        // field is empty.
        Tap(host, PadButton.B);
        Assert.Equal("Rider", names.playerNameValue.Text);
        Tap(host, PadButton.Start);
        Assert.Equal(LeaderboardManager.TooShort, names.errorText.Text);
        Assert.Equal("Key_x", ui.Selected?.Owner.Name); // the place kept after a refusal
        TypeByPad(host, "990");
        // The delete key sits in the cell right after the last character. It turns "Rider990" into
        // "Rider99".
        MoveTo(host, "DeleteLetter", LeaderboardManager.NameCharacters.Length);
        Tap(host, PadButton.A);
        Assert.Equal("Rider99", names.playerNameValue.Text);

        Tap(host, PadButton.Start);
        game.Settle();
        Assert.True(names.confirmationWindow.ActiveSelf);
        Tap(host, PadButton.B); // B on the question changes the name
        Assert.False(names.confirmationWindow.ActiveSelf);
        // The name is still in the field after the question is closed, so Start alone sends it for
        // a new check.
        Tap(host, PadButton.Start);
        game.Settle();
        host.StepSeconds(Ui.EndScreenGuardSeconds);
        // The question opens on the cancelling button, so one more A cannot confirm by accident;
        // the confirming button is one step to the left.
        Assert.Equal("CancelName", ui.Selected?.Owner.Name);
        Tap(host, PadButton.Left);
        Tap(host, PadButton.A);
        await Reached(game, server, "Rider99");
    }

    [Fact]
    public async Task The_mouse_alone_clicks_the_letters_and_the_name_reaches_the_file_and_the_board_the_keys_typing_on()
    {
        await using var server = await TestServer.StartAsync();
        using var game = Ready(server);
        var (host, names) = (game.Host, game.Names);
        host.ClickButton("ChooseNickname");
        host.StepSeconds(Ui.EndScreenGuardSeconds);
        // Five letters less the deleted x leave "Ride", which is too short on purpose.
        foreach (var c in "Ridex") host.ClickButton("Key_" + c);
        host.ClickButton("DeleteLetter");
        Assert.Equal("Ride", names.playerNameValue.Text);
        host.ClickButton("SubmitName");
        Assert.Equal(LeaderboardManager.TooShort, names.errorText.Text);
        // A click leaves the field the keys: typing goes on where the letters stopped.
        Assert.True(names.playerNameValue.IsFocused);
        // The keyboard makes "Ride" into "Rider9", and the click below adds the last 9: both ways
        // of typing share one text.
        host.Input.Type("r9");
        host.Step();
        host.ClickButton("Key_9");
        Assert.Equal("Rider99", names.playerNameValue.Text);
        host.ClickButton("SubmitName");
        game.Settle();
        host.StepSeconds(Ui.EndScreenGuardSeconds);
        host.ClickButton("ConfirmName");
        await Reached(game, server, "Rider99");
    }

    static GameWithBoard Ready(TestServer server)
    {
        var game = new GameWithBoard(server.Address);
        game.Runtime.Time.TimeScale = 1;
        game.Game.loadingScreen.SetActive(false);
        game.Game.storySection.SetActive(false);
        game.ShowResults();
        // The fresh data folder holds no name, so this call brings up the offer instead of sending
        // a score.
        game.Game.SubmitScoreToOnlineLeaderboard();
        game.Host.StepSeconds(Ui.EndScreenGuardSeconds);
        return game;
    }

    /// <summary>
    /// Settle comes first, because the run and the refreshed list are still travelling after the
    /// confirmation. The board started empty, so the player has to be first and highlighted.
    /// </summary>
    static async Task Reached(GameWithBoard game, TestServer server, string name)
    {
        game.Settle();
        Assert.Equal(name, SaveSystem.LoadHighScore().playerName);
        var entry = (await server.GetAsync($"{R}/board/{game.Game.BoardKey}/pipe-get/{name}")).Body;
        Assert.StartsWith(name + "|", entry);
        Assert.Contains(game.Rows(), r => r.StartsWith("#1 " + name + " ") && r.EndsWith(" *"));
        Assert.Empty(game.Errors);
    }

    static void Tap(HeadlessHost host, PadButton button)
    {
        host.Input.Tap(button);
        host.Step();
    }

    /// <summary>Walks the grid with the D-pad from the selected key to each character's key, and takes it with A.</summary>
    static void TypeByPad(HeadlessHost host, string text)
    {
        foreach (var c in text)
        {
            MoveTo(host, "Key_" + c, LeaderboardManager.NameCharacters.IndexOf(c));
            Tap(host, PadButton.A);
        }
    }

    /// <summary>
    /// Goes to the right row first, then along it, reading the selected key again after each tap.
    /// From cell 0 to cell 30 that is two down (30 / 13) and four right (30 % 13). The selection
    /// must already be on a letter or the delete key. The limit of 26 taps turns a wrong grid into
    /// a failure instead of an endless loop.
    /// </summary>
    static void MoveTo(HeadlessHost host, string name, int cell)
    {
        var ui = host.Runtime.UI;
        for (int steps = 0; ui.Selected?.Owner.Name != name; steps++)
        {
            Assert.True(steps < 2 * Columns, $"{name} never reached; at {ui.Selected?.Owner.Name ?? "nothing"}");
            int at = CellOf(ui.Selected!.Owner.Name);
            var way = at / Columns != cell / Columns ? (at / Columns < cell / Columns ? PadButton.Down : PadButton.Up)
                : at % Columns < cell % Columns ? PadButton.Right : PadButton.Left;
            Tap(host, way);
        }
    }

    /// <summary>
    /// Takes "DeleteLetter" or "Key_" plus one character, which stands at index 4; other names have
    /// no meaningful cell.
    /// </summary>
    static int CellOf(string keyName) =>
        keyName == "DeleteLetter" ? LeaderboardManager.NameCharacters.Length : LeaderboardManager.NameCharacters.IndexOf(keyName["Key_".Length]);
}
