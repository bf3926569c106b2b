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
    /// <exception cref="DataFolderException">No absolute per-user folder can be worked out, or it cannot be made.</exception>
    public static string Path
    {
        get
        {
            var path = Locate(HostPlatforms.Current, Environment.GetEnvironmentVariable, HomeFolder());
            Make(path);
            return path;
        }
    }

    /// <summary>Makes the folder (and those above it) unless it is there.</summary>
    /// <exception cref="DataFolderException">It cannot be made: a plain file stands in the way, a folder above it may not be written, or the file system refuses.</exception>
    static void Make(string path)
    {
        try { Directory.CreateDirectory(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new DataFolderException($"the data folder '{LogText.Escape(path)}' cannot be made ({LogText.Escape(e.Message)}); set {OverrideVariable} to a folder you may write to");
        }
    }

    /// <summary>
    /// Works out the folder for a platform from its environment variables and the user's home,
    /// without touching the disk (for tools that prepare another platform's files, and tests).
    /// Only absolute paths count: a relative one would put the player's files wherever the game
    /// happens to be started from.
    /// </summary>
    /// <exception cref="DataFolderException">Neither the override nor the user's home is an absolute path.</exception>
    public static string Locate(HostPlatform platform, Func<string, string?> environment, string? home)
    {
        var overridden = environment(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(overridden))
        {
            if (!IsAbsolute(platform, overridden))
                throw new DataFolderException($"{OverrideVariable} is '{LogText.Escape(overridden)}'; it must be an absolute path");
            return System.IO.Path.GetFullPath(overridden);
        }

        if (platform == HostPlatform.Windows && environment("LOCALAPPDATA") is { Length: > 0 } local && IsAbsolute(platform, local))
            return Join(local, GameFolderName);
        if (platform != HostPlatform.Windows && platform != HostPlatform.MacOS && environment("XDG_DATA_HOME") is { } xdg && IsAbsolute(platform, xdg))
            return Join(xdg, GameFolderName);
        if (string.IsNullOrWhiteSpace(home) || !IsAbsolute(platform, home))
            throw new DataFolderException($"the user's home folder is {(string.IsNullOrWhiteSpace(home) ? "not set" : $"'{LogText.Escape(home)}', not an absolute path")}, so there is no per-user data folder; set {OverrideVariable} to an absolute path");

        return platform switch
        {
            HostPlatform.Windows => Join(home, "AppData", "Local", GameFolderName),
            HostPlatform.MacOS => Join(home, "Library", "Application Support", GameFolderName),
            // Unix-like: the XDG rule, which only honours an absolute XDG_DATA_HOME.
            _ => Join(home, ".local", "share", GameFolderName),
        };
    }

    /// <summary>
    /// Absolute on this machine, or in a Windows form (a drive or a share) when preparing that
    /// platform's files elsewhere.
    /// </summary>
    static bool IsAbsolute(HostPlatform platform, string path) =>
        System.IO.Path.IsPathRooted(path)
        || (platform == HostPlatform.Windows
            && ((path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/') || path.StartsWith(@"\\", StringComparison.Ordinal)));

    // HOME when set, as it stands (Locate refuses a relative one); else the runtime's answer from the user database.
    static string? HomeFolder() => (OperatingSystem.IsWindows() ? null : Environment.GetEnvironmentVariable("HOME"))
        ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    static string Join(params string[] parts) => System.IO.Path.Combine(parts);
}
