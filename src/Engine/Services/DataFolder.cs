namespace BeatRider.Engine;

/// <summary>
/// Where the game keeps per-user files (settings, records, logs). On Windows it is the local
/// rather than the roaming AppData: logs and machine-specific settings (window mode, audio
/// offset) must not be copied between machines by roaming profiles.
/// </summary>
public static class DataFolder
{
    public const string GameFolderName = "BeatRider";

    /// <summary>Names a folder that replaces the per-user one (tests, portable installs).</summary>
    public const string OverrideVariable = "BEATRIDER_DATA_DIR";

    /// <summary>The data folder, created if it is missing. Read anew each time, so a changed override applies.</summary>
    public static string Path
    {
        get
        {
            var path = Locate(HostPlatforms.Current, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>
    /// Works out the folder for a platform from its environment variables and the user's home,
    /// without touching the disk (for tools that prepare another platform's files, and tests).
    /// </summary>
    public static string Locate(HostPlatform platform, Func<string, string?> environment, string home)
    {
        var overridden = environment(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(overridden)) return System.IO.Path.GetFullPath(overridden);

        return platform switch
        {
            HostPlatform.Windows => Join(environment("LOCALAPPDATA") is { Length: > 0 } local ? local : Join(home, "AppData", "Local"), GameFolderName),
            HostPlatform.MacOS => Join(home, "Library", "Application Support", GameFolderName),
            // Unix-like: the XDG rule, which only honours an absolute XDG_DATA_HOME.
            _ => Join(environment("XDG_DATA_HOME") is { } xdg && System.IO.Path.IsPathRooted(xdg) ? xdg : Join(home, ".local", "share"), GameFolderName),
        };
    }

    static string Join(params string[] parts) => System.IO.Path.Combine(parts);
}
