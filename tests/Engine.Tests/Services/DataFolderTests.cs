/*
 * Checks where DataFolder puts the game's data. Locate receives the platform, a lookup for
 * environment variables and the home folder as arguments, so the rules of each system can be
 * tested on any machine with made-up values. Only the test of Path touches the real environment
 * and disk.
 */
namespace BeatRider.Engine.Tests;

public sealed class DataFolderTests
{
    const string Home = "/home/rider";

    /// <summary>
    /// Each row sets at most one variable. A relative XDG_DATA_HOME is ignored in favour of the
    /// home folder, and so is the roaming APPDATA on Windows, where only LOCALAPPDATA counts.
    /// Path.Combine builds the expected values, so their separators match the machine running the
    /// test.
    /// </summary>
    public static TheoryData<HostPlatform, string?, string?, string> Platforms => new()
    {
        { HostPlatform.Linux, "XDG_DATA_HOME", "/data/xdg", Path.Combine("/data/xdg", "BeatRider") },
        { HostPlatform.Linux, null, null, Path.Combine(Home, ".local", "share", "BeatRider") },
        { HostPlatform.Linux, "XDG_DATA_HOME", "relative/xdg", Path.Combine(Home, ".local", "share", "BeatRider") },
        { HostPlatform.MacOS, null, null, Path.Combine(Home, "Library", "Application Support", "BeatRider") },
        { HostPlatform.Windows, "LOCALAPPDATA", @"C:\Users\rider\AppData\Local", Path.Combine(@"C:\Users\rider\AppData\Local", "BeatRider") },
        { HostPlatform.Windows, "APPDATA", @"C:\Users\rider\AppData\Roaming", Path.Combine(Home, "AppData", "Local", "BeatRider") },
    };

    [Theory]
    [MemberData(nameof(Platforms))]
    public void Each_platform_uses_its_per_user_data_place(HostPlatform platform, string? variable, string? value, string expected)
    {
        Assert.Equal(expected, DataFolder.Locate(platform, name => name == variable ? value : null, Home));
    }

    [Theory]
    [InlineData(HostPlatform.Linux)]
    [InlineData(HostPlatform.MacOS)]
    [InlineData(HostPlatform.Windows)]
    public void Override_variable_wins_on_every_platform(HostPlatform platform)
    {
        var environment = new Dictionary<string, string?>
        {
            ["BEATRIDER_DATA_DIR"] = "/tmp/portable-rider",
            ["XDG_DATA_HOME"] = "/data/xdg",
            ["LOCALAPPDATA"] = "/data/local",
        };

        // The override is used as the folder itself, with no "BeatRider" added. GetFullPath is
        // needed because Windows puts a drive in front of such a path.
        Assert.Equal(Path.GetFullPath("/tmp/portable-rider"), DataFolder.Locate(platform, environment.GetValueOrDefault, Home));
    }

    [Fact]
    public void Path_honours_the_override_and_creates_the_folder()
    {
        var root = Directory.CreateTempSubdirectory("beatrider-data-").FullName;
        // Two levels that do not exist yet, so reading Path has to create the parent as well.
        var wanted = Path.Combine(root, "nested", "data");
        var before = Environment.GetEnvironmentVariable(DataFolder.OverrideVariable);
        try
        {
            Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, wanted);

            Assert.Equal(wanted, DataFolder.Path);
            Assert.True(Directory.Exists(wanted));
        }
        finally
        {
            // Environment variables belong to the whole process, so the old value must come back
            // even when an assertion fails. A null value removes the variable again.
            Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, before);
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// A relative override is refused even though the home folder is usable, unlike a relative
    /// XDG_DATA_HOME, which falls back. The message has to tell a relative home from a missing one.
    /// </summary>
    [Theory]
    [InlineData(HostPlatform.Linux, null, "relative/home", "not an absolute path")]
    [InlineData(HostPlatform.Linux, null, null, "not set")]
    [InlineData(HostPlatform.MacOS, null, "", "not set")]
    [InlineData(HostPlatform.Linux, "portable", Home, "BEATRIDER_DATA_DIR is 'portable'")]
    public void Without_an_absolute_place_the_folder_is_refused(HostPlatform platform, string? overridden, string? home, string reason)
    {
        var e = Assert.Throws<DataFolderException>(() =>
            DataFolder.Locate(platform, name => name == DataFolder.OverrideVariable ? overridden : null, home));
        Assert.Contains(reason, e.Message);
    }
}
