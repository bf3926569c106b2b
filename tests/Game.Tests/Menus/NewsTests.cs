/*
 * The menu's news is fetched over real HTTP from a loopback server in the test process, in three
 * separate requests: text, picture and link. Each test sets up the server's answers, starts a
 * MenuRun against its address and calls WaitForNews, which steps frames until every fetch has
 * logged a line, whether it succeeded or failed. Only then are the panel, the button and its label
 * checked, because the answers arrive in real time and not on a fixed frame.
 */
using System.Text;
using BeatRider.Engine;
using BeatRider.Engine.Tests;

namespace BeatRider.Game.Tests;

public class NewsTests
{
    /// <summary>
    /// The picture from the game's own content, so the decoding is real; its width is the 320
    /// checked below.
    /// </summary>
    static readonly byte[] Picture = File.ReadAllBytes(Path.Combine(LevelRun.ContentRoot, "news", "announcementImage.jpg"));

    /// <summary>
    /// Answers all three news paths with status 200. The link is sent with a line break at its end,
    /// which the menu has to strip: the first test expects the address without it.
    /// </summary>
    static LoopbackServer Server(string text = "Level 2 is out!", string link = "https://beatrider.example/news")
    {
        var server = new LoopbackServer();
        server.Add(MainMenuManager.AnnouncementTextPath, 200, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(text));
        server.Add(MainMenuManager.AnnouncementImagePath, 200, "image/jpeg", Picture);
        server.Add(MainMenuManager.AnnouncementLinkPath, 200, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(link + "\n"));
        return server;
    }

    static bool PanelOpen(MenuRun run) => run.Menu.announcementAnimator.IsInState("announcement_Open");

    [Fact]
    public void With_the_server_reachable_the_news_arrives_marked_new_until_opened_and_the_menu_keeps_the_keys()
    {
        using var server = Server();
        var run = new MenuRun(server.BaseUrl);
        run.WaitForNews();

        var menu = run.Menu;
        Assert.Equal("Level 2 is out!", menu.announcementText.Text);
        Assert.True(menu.announcementUI.ActiveSelf && menu.newsButton.ActiveSelf);
        Assert.Same(menu.RetrievedTexture, menu.announcementImage.Texture);
        Assert.Equal(320, menu.RetrievedTexture!.Width);
        Assert.Equal("https://beatrider.example/news", menu.AnnouncementLinkAddress);
        run.Host.StepSeconds(UserInterface.KeyGuardSeconds);
        // The panel waits for its button, which says the news is new; the menu keeps its keys.
        Assert.False(PanelOpen(run));
        Assert.Equal(MainMenuManager.NewsIsNew, menu.newsLabel!.Text);
        Assert.Equal("NewGame", run.Runtime.UI.Selected?.Owner.Name);

        // Coming back to the menu in the same run, the news is still new until opened; then no longer.
        run.Runtime.Scenes.LoadNow(0);
        // The log keeps the lines of earlier visits, so the second visit is done at six lines and
        // the third at nine.
        run.WaitForNews(visit: 2);
        run.Host.Step(2);
        Assert.False(PanelOpen(run));
        // Read through run.Menu, since the scene was loaded again and the local variable still
        // holds the first visit's manager.
        Assert.Equal(MainMenuManager.NewsIsNew, run.Menu.newsLabel!.Text);
        run.Host.ClickButton("NewsButton");
        Assert.True(PanelOpen(run));
        Assert.Equal("News", run.Menu.newsLabel.Text);
        // That the news was opened is kept on GameStatus and not on the menu's manager, and after
        // the next load the label still reads "News".
        Assert.True(GameStatus.instance.gameStatusFlag.openAnnouncement);
        run.Runtime.Scenes.LoadNow(0);
        run.WaitForNews(visit: 3);
        run.Host.Step(2);
        Assert.Equal("News", run.Menu.newsLabel!.Text);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void With_the_server_unreachable_the_menu_shows_no_news_and_logs_three_failures()
    {
        // Nothing listens on this port, so all three requests fail. Being offline is an expected
        // state: the failures are logged as plain news lines, and the error list stays empty.
        var run = new MenuRun($"http://127.0.0.1:{LoopbackServer.UnusedPort()}");
        run.WaitForNews();
        run.Host.Step(2);

        Assert.Equal(3, run.NewsLines().Count(l => l.Contains("not fetched", StringComparison.Ordinal)));
        Assert.False(run.Menu.newsButton.ActiveSelf);
        Assert.False(PanelOpen(run));
        Assert.Null(run.Menu.AnnouncementLinkAddress);
        Assert.Empty(run.Errors);
        // The menu itself works: new game goes on into the first level.
        run.Host.ClickButton("NewGame");
        Assert.True(run.StepUntil(() => run.Runtime.Scenes.ActiveName == "Level1"));
    }

    [Fact]
    public void Each_fetch_fails_on_its_own_when_the_server_answers_with_errors()
    {
        using var server = Server();
        // Adding a path again replaces the answer Server() gave it; the link keeps its good one.
        server.Add(MainMenuManager.AnnouncementTextPath, 500, "text/plain", "broken"u8.ToArray());
        // The status and the type are those of a good answer, so this fetch can fail only when the
        // bytes are decoded as a picture.
        server.Add(MainMenuManager.AnnouncementImagePath, 200, "image/jpeg", "not a picture"u8.ToArray());
        var run = new MenuRun(server.BaseUrl);
        run.WaitForNews();
        run.Host.Step(2);

        var lines = run.NewsLines();
        Assert.Contains(lines, l => l.StartsWith("news text not fetched", StringComparison.Ordinal) && l.Contains("HTTP 500", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("news picture not fetched", StringComparison.Ordinal));
        Assert.False(run.Menu.newsButton.ActiveSelf);
        Assert.Null(run.Menu.announcementImage.Texture);
        // The link alone opens nothing: the panel only ever opens from its button.
        Assert.False(PanelOpen(run));
        Assert.False(run.Shown("CloseNews"));
    }

    [Fact]
    public void An_empty_text_still_shows_the_news_and_a_link_that_is_not_http_is_never_opened()
    {
        // An empty text that arrived is still a successful fetch, unlike the HTTP 500 above, so
        // the news button is shown.
        using var server = Server(text: "", link: "file:///etc/passwd");
        var run = new MenuRun(server.BaseUrl);
        run.WaitForNews();

        Assert.True(run.Menu.newsButton.ActiveSelf);
        Assert.Equal("", run.Menu.announcementText.Text);
        // Called directly, without opening the panel first. The refusal of an address that is not
        // http shows up as an error in the log.
        run.Menu.OpenAnnouncementLink();
        Assert.Contains(run.Errors, e => e.StartsWith("not opening the address", StringComparison.Ordinal));
    }
}
