namespace BeatRider.Engine;

public sealed partial class Runtime
{
    /// <summary>Web GETs for text and pictures; routines can yield the requests.</summary>
    public WebRequests Web { get; private set; } = null!;

    /// <summary>Version, platform, quit request and opening addresses in the browser.</summary>
    public AppInfo App { get; private set; } = null!;

    partial void InitServices()
    {
        Web = new WebRequests();
        App = new AppInfo(Log);
    }
}
