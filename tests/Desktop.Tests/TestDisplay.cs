using System.Diagnostics;
using System.Runtime.InteropServices;

namespace BeatRider.Desktop.Tests;

/// <summary>
/// A display for a window opened in this process: the one the tests run on, or a private Xvfb
/// server for as long as this lives. The window system's client library reads DISPLAY from the
/// native environment, which .NET does not write through, so it is set there as well.
/// </summary>
sealed class TestDisplay : IDisposable
{
    readonly Process? server;

    TestDisplay(Process? server) => this.server = server;

    public static TestDisplay Open()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return new TestDisplay(null);
        // Xvfb picks a free display and writes its number to the given descriptor (its standard output).
        var server = Process.Start(new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1280x720x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        }) ?? throw new InvalidOperationException("Xvfb did not start");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(10)) || number.Result is not { Length: > 0 } display)
        {
            server.Kill();
            throw new InvalidOperationException("Xvfb named no display (is it installed? Debian: apt-get install xvfb)");
        }
        Environment.SetEnvironmentVariable("DISPLAY", ":" + display.Trim());
        _ = SetEnv("DISPLAY", ":" + display.Trim(), 1);
        return new TestDisplay(server);
    }

    public void Dispose()
    {
        if (server is null) return;
        Environment.SetEnvironmentVariable("DISPLAY", null);
        _ = UnsetEnv("DISPLAY");
        if (!server.HasExited) server.Kill();
        server.WaitForExit();
        server.Dispose();
    }

    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetEnv(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    static extern int UnsetEnv(string name);
}
