/*
 * Checks how AppInfo opens web addresses, raises its quit flag and reports its version. The
 * process starter, platform and assembly are passed in, so a test can act as another system, or
 * carry a chosen version, without launching a browser. RecordingStarter keeps the start requests
 * for inspection, while MissingProgramStarter provokes a real failure to start. Log and starter
 * are fields, created anew for each test case by xUnit.
 */
using System.Diagnostics;
using System.Reflection;
using System.Reflection.Emit;

namespace BeatRider.Engine.Tests;

public sealed class AppInfoTests
{
    readonly Log log = new() { WriteToConsole = false };
    readonly RecordingStarter starter = new();

    /// <summary>
    /// Being absolute is not enough: file, javascript and ftp addresses are absolute too, and on
    /// Unix .NET parses "/etc/passwd" as a file address. The scheme itself has to be compared.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/readme.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("../help/index.html")]
    [InlineData("www.example.org")]
    [InlineData("")]
    public void OpenUrl_refuses_anything_but_absolute_http_and_https(string url)
    {
        var app = new AppInfo(log, starter);

        Assert.False(app.OpenUrl(url));
        Assert.Empty(starter.Started);
        Assert.True(log.Contains("not opening the address", LogLevel.Error));
    }

    [Fact]
    public void OpenUrl_passes_the_escaped_address_as_one_argument_without_a_shell()
    {
        var app = new AppInfo(log, starter, platform: HostPlatform.Linux);

        Assert.True(app.OpenUrl("https://example.org/a b"));

        var started = Assert.Single(starter.Started);
        Assert.Equal("xdg-open", started.FileName);
        Assert.False(started.UseShellExecute);
        Assert.Equal("", started.Arguments);
        // ArgumentList keeps the address as one argument whatever characters it holds, as the
        // runtime does the quoting. Process.Start refuses a request that fills both Arguments and
        // ArgumentList, so only one may be used.
        Assert.Equal(["https://example.org/a%20b"], started.ArgumentList);
    }

    /// <summary>
    /// An unrecognised platform gets the same opener as Linux. On Windows rundll32 needs the
    /// library and its entry point first, so the address is the second argument there.
    /// </summary>
    [Theory]
    [InlineData(HostPlatform.Linux, "xdg-open", new[] { "https://example.org/x" })]
    [InlineData(HostPlatform.Other, "xdg-open", new[] { "https://example.org/x" })]
    [InlineData(HostPlatform.MacOS, "open", new[] { "https://example.org/x" })]
    [InlineData(HostPlatform.Windows, "rundll32", new[] { "url.dll,FileProtocolHandler", "https://example.org/x" })]
    public void Each_platform_has_a_shell_free_opener(HostPlatform platform, string program, string[] arguments)
    {
        var app = new AppInfo(log, starter, platform: platform);

        Assert.True(app.OpenUrl("https://example.org/x"));

        var start = Assert.Single(starter.Started);
        Assert.Equal(program, start.FileName);
        Assert.False(start.UseShellExecute);
        Assert.Equal(arguments, start.ArgumentList);
    }

    [Fact]
    public void Missing_opener_is_logged_not_thrown()
    {
        var app = new AppInfo(log, new MissingProgramStarter());

        // The starter's exception has to be caught inside OpenUrl and turned into false plus a log
        // entry, so a machine without an opener does not bring the game down.
        Assert.False(app.OpenUrl("https://example.org/"));
        Assert.True(log.Contains("could not start", LogLevel.Error));
    }

    [Fact]
    public void Quit_sets_the_flag_the_host_polls()
    {
        var app = new AppInfo(log, starter);
        Assert.False(app.QuitRequested);

        app.Quit();

        Assert.True(app.QuitRequested);
    }

    /// <summary>
    /// Only the part from '+' on is cut. A pre-release label stays, as in "1.4.0-beta.2", and a
    /// version without '+' comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("1.4.0+3f2a9c1d", "1.4.0")]
    [InlineData("1.4.0-beta.2+3f2a9c1d", "1.4.0-beta.2")]
    [InlineData("2.0", "2.0")]
    public void Version_is_the_informational_version_without_the_commit(string informational, string expected)
    {
        var app = new AppInfo(log, starter, AssemblyWithVersion(informational));

        Assert.Equal(expected, app.Version);
    }

    /// <summary>
    /// Builds an assembly in memory that carries the given informational version, because the
    /// attribute of a compiled assembly is fixed when it is built.
    /// </summary>
    static AssemblyBuilder AssemblyWithVersion(string informational)
    {
        var assembly = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("VersionProbe"), AssemblyBuilderAccess.Run);
        var attribute = typeof(AssemblyInformationalVersionAttribute).GetConstructor([typeof(string)])!;
        assembly.SetCustomAttribute(new CustomAttributeBuilder(attribute, [informational]));
        return assembly;
    }

    sealed class RecordingStarter : IProcessStarter
    {
        public List<ProcessStartInfo> Started { get; } = new();

        public void Start(ProcessStartInfo start) => Started.Add(start);
    }

    /// <summary>Really tries to start the opener, from a place where no program exists.</summary>
    sealed class MissingProgramStarter : IProcessStarter
    {
        public void Start(ProcessStartInfo start)
        {
            // The folder name is a fresh GUID, so the path cannot exist and the real starter fails
            // as the platform makes it fail. This overwrites the caller's own start object, since
            // ProcessStartInfo is a class.
            start.FileName = Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "no-such-opener");
            new SystemProcessStarter().Start(start);
        }
    }
}
