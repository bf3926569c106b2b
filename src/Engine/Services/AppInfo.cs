using System.Reflection;

namespace BeatRider.Engine;

/// <summary>Facts about the running game and requests to its host: version, platform, quit, open an address.</summary>
public sealed class AppInfo
{
    readonly Log log;
    readonly UrlOpener opener;

    /// <param name="log">where refusals and failures are written</param>
    /// <param name="starter">starts the browser opener; tests pass one that only records</param>
    /// <param name="versionSource">the assembly whose version is the game's; the entry assembly by default</param>
    /// <param name="platform">the system to act for; the one we run on by default</param>
    public AppInfo(Log log, IProcessStarter? starter = null, Assembly? versionSource = null, HostPlatform? platform = null)
    {
        this.log = log;
        Platform = platform ?? HostPlatforms.Current;
        opener = new UrlOpener(Platform, starter ?? new SystemProcessStarter(), log);
        Version = VersionOf(versionSource ?? Assembly.GetEntryAssembly());
    }

    /// <summary>The game's version, e.g. "1.4.0", without the build's "+commit" suffix.</summary>
    public string Version { get; }

    public HostPlatform Platform { get; }

    /// <summary>"Linux", "Windows", "macOS", or another system's name.</summary>
    public string PlatformName => HostPlatforms.DisplayName(Platform);

    /// <summary>Set by <see cref="Quit"/>; the host polls it and ends after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit()
    {
        if (!QuitRequested) log.Info("quit requested");
        QuitRequested = true;
    }

    /// <summary>
    /// Opens an absolute http or https address in the system browser. Anything else is refused
    /// and logged; so is a missing opener. Returns whether the opener was started.
    /// </summary>
    public bool OpenUrl(string url) => opener.Open(url);

    static string VersionOf(Assembly? assembly)
    {
        var informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(informational)) return assembly?.GetName().Version?.ToString() ?? "0.0.0";
        // The SDK appends "+" and the commit; players see the version alone.
        int plus = informational.IndexOf('+');
        return plus >= 0 ? informational[..plus] : informational;
    }
}
