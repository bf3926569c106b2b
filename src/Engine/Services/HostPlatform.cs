/*
 * Tests the running system against three known desktops, with a catch-all for the rest, and gives
 * each value a readable name.
 */
namespace BeatRider.Engine;

/// <summary>The desktop systems the game knows how to live on.</summary>
public enum HostPlatform { Linux, Windows, MacOS, Other }

internal static class HostPlatforms
{
    public static HostPlatform Current =>
        OperatingSystem.IsWindows() ? HostPlatform.Windows
        : OperatingSystem.IsMacOS() ? HostPlatform.MacOS
        : OperatingSystem.IsLinux() ? HostPlatform.Linux
        : HostPlatform.Other;

    /// <summary>
    /// Other carries no name of its own, so the running system is asked: "FreeBSD" there, "Unknown"
    /// elsewhere.
    /// </summary>
    public static string DisplayName(HostPlatform platform) => platform switch
    {
        HostPlatform.Linux => "Linux",
        HostPlatform.Windows => "Windows",
        HostPlatform.MacOS => "macOS",
        _ => OperatingSystem.IsFreeBSD() ? "FreeBSD" : "Unknown",
    };
}
