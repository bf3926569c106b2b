namespace BeatRider.Engine;

public sealed partial class Runtime
{
    /// <summary>Web GETs for text and pictures; routines can yield the requests.</summary>
    public WebRequests Web { get; private set; } = null!;

    /// <summary>Version, platform, quit request and opening addresses in the browser.</summary>
    public AppInfo App { get; private set; } = null!;

    /// <summary>The player's settings; in memory until the host loads the file from the data folder.</summary>
    public Settings Settings { get; set; } = Settings.InMemory();

    /// <summary>Writes files off the frame thread; flushed by the host before it ends.</summary>
    public BackgroundFiles Files { get; private set; } = null!;

    partial void InitServices()
    {
        Files = new BackgroundFiles(Log);
        Web = new WebRequests();
        App = new AppInfo(Log);
    }
}
