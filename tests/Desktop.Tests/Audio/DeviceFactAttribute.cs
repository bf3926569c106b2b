using System.Diagnostics;

namespace BeatRider.Desktop.Tests;

/// <summary>
/// A test that plays through a real sound device: a PulseAudio server reachable from here (CI
/// starts one with a null sink). Skipped with the reason where there is none, unless
/// BEATRIDER_REQUIRE_AUDIO is set, as CI sets it: there a missing server fails the test.
/// </summary>
public sealed class DeviceFactAttribute : FactAttribute
{
    public DeviceFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("BEATRIDER_REQUIRE_AUDIO") is null && PulseServer.WhyUnreachable() is { } reason)
            Skip = "needs a PulseAudio server: " + reason;
    }
}

/// <inheritdoc cref="DeviceFactAttribute"/>
public sealed class DeviceTheoryAttribute : TheoryAttribute
{
    public DeviceTheoryAttribute()
    {
        if (Environment.GetEnvironmentVariable("BEATRIDER_REQUIRE_AUDIO") is null && PulseServer.WhyUnreachable() is { } reason)
            Skip = "needs a PulseAudio server: " + reason;
    }
}

static class PulseServer
{
    /// <summary>Null when <c>pactl info</c> reaches a server; otherwise why not.</summary>
    public static string? WhyUnreachable()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("pactl", "info") { RedirectStandardOutput = true, RedirectStandardError = true })!;
            if (!p.WaitForExit(5000)) { p.Kill(); return "pactl info did not answer"; }
            return p.ExitCode == 0 ? null : "pactl info found no server (" + p.StandardError.ReadToEnd().Trim() + ")";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "pactl is not installed";
        }
    }

    /// <summary>The monitor source of the default sink, which carries what the sink plays.</summary>
    public static string DefaultMonitor()
    {
        using var p = Process.Start(new ProcessStartInfo("pactl", "get-default-sink") { RedirectStandardOutput = true })!;
        string sink = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return sink + ".monitor";
    }
}

/// <summary>
/// Tests on the sound device play whole levels in this process, and levels keep their singletons
/// in static fields: they run one at a time, with nothing else beside them.
/// </summary>
[CollectionDefinition("sound device", DisableParallelization = true)]
public sealed class SoundDeviceCollection;
