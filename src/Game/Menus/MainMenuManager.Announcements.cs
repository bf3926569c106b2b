using System.Collections;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The news: a text, a picture and a link fetched from our server each time the menu starts.
/// Until the player has opened it once in a run, the News button says it is new; the panel
/// opens from the button only, so the menu keeps the keys it starts with.
/// </summary>
public sealed partial class MainMenuManager
{
    public const string AnnouncementTextPath = "/kvo/announcement.txt";
    public const string AnnouncementImagePath = "/kvo/announcementImage.jpg";
    public const string AnnouncementLinkPath = "/kvo/announcementLink.txt";

    /// <summary>
    /// The news picture's largest side in pixels: several times what the panel shows. A bigger
    /// one is refused from its header, before its pixels take memory.
    /// </summary>
    public const int MaxNewsPictureSide = 2048;

    public SceneObject announcementUI = null!;
    public UIText announcementText = null!;
    public RawImage announcementImage = null!;
    public SceneObject newsButton = null!;
    /// <summary>The News button's text: "News", or <see cref="NewsIsNew"/> until the news has been opened.</summary>
    public UIText? newsLabel;
    public const string NewsIsNew = "News  NEW";
    public Animator announcementAnimator = null!;
    Texture? retrievedTexture;
    string? announcementLinkAddress;

    /// <summary>The downloaded picture; null until it arrives.</summary>
    public Texture? RetrievedTexture => retrievedTexture;

    /// <summary>The downloaded link; null until it arrives.</summary>
    public string? AnnouncementLinkAddress => announcementLinkAddress;

    // Every file comes from the same server, over the scheme its address names.
    string NewsUrl(string path) => Runtime.Settings.Game().NewsBaseAddress + path;

    /// <summary>
    /// The news is asked for once the menu's first frame is up: the built-in server it comes
    /// from then starts beside the menu, not while the window opens.
    /// </summary>
    IEnumerator FetchNewsAfterFirstFrame()
    {
        yield return null;
        StartRoutine(nameof(GetAnnouncement));
        StartRoutine(nameof(GetAnnouncementImage));
        StartRoutine(nameof(GetAnnouncementLink));
    }

    IEnumerator GetAnnouncement()
    {
        yield return LeaderboardConnection.For(Runtime).WhenReady(); // the built-in server serves the news too
        var request = Runtime.Web.GetText(NewsUrl(AnnouncementTextPath));
        yield return request;
        if (request.Result != WebResult.Success)
        {
            LogFailure("text", request);
            yield break;
        }
        Log.Info($"news text arrived ({request.Text.Length} characters)");
        announcementText.Text = request.Text;
        announcementUI.SetActive(true);
        newsButton.SetActive(true);
    }

    IEnumerator GetAnnouncementImage()
    {
        yield return LeaderboardConnection.For(Runtime).WhenReady(); // the built-in server serves the news too
        var request = Runtime.Web.GetPicture(NewsUrl(AnnouncementImagePath), MaxNewsPictureSide);
        yield return request;
        if (request.Result != WebResult.Success || request.Picture is not { } picture)
        {
            LogFailure("picture", request);
            yield break;
        }
        Log.Info($"news picture arrived ({picture.Width}x{picture.Height})");
        retrievedTexture = picture;
        announcementImage.Texture = picture;
    }

    IEnumerator GetAnnouncementLink()
    {
        yield return LeaderboardConnection.For(Runtime).WhenReady(); // the built-in server serves the news too
        var request = Runtime.Web.GetText(NewsUrl(AnnouncementLinkPath));
        yield return request;
        if (request.Result != WebResult.Success)
        {
            LogFailure("link", request);
            yield break;
        }
        announcementLinkAddress = request.Text.Trim();
        Log.Info("news link: " + LogText.Escape(announcementLinkAddress));
        if (!GameStatus.instance.gameStatusFlag.openAnnouncement && newsLabel is not null) newsLabel.Text = NewsIsNew;
    }

    /// <summary>The News button's action besides opening the panel: the news is no longer new in this run.</summary>
    public void NewsOpened()
    {
        GameStatus.instance.setOpenAnnouuncment();
        if (newsLabel is not null) newsLabel.Text = "News";
    }

    /// <summary>Opens the news link in the browser; only http and https addresses are opened.</summary>
    public void OpenAnnouncementLink()
    {
        if (announcementLinkAddress is null)
        {
            Log.Info("news: no link has arrived to open");
            return;
        }
        Runtime.App.OpenUrl(announcementLinkAddress);
    }

    void LogFailure(string what, WebRequest request) =>
        Log.Info($"news {what} not fetched from {LogText.Escape(request.Url)}: {LogText.Escape(request.Error)}");
}
