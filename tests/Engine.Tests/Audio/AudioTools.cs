using System.Diagnostics;

namespace BeatRider.Engine.Tests;

/// <summary>Debian's command-line audio tools, which make the reference files our decoders must read.</summary>
static class AudioTools
{
    public static void Run(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{tool} did not start");
        string errors = process.StandardError.ReadToEnd();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', arguments)} failed: {errors}");
    }

    /// <summary>
    /// A WAV made by sox: a different tone on each channel, with a little noise and a level that
    /// changes every quarter second, so every predictor and residual coding of an encoder gets used.
    /// </summary>
    public static string Tones(string path, int channels, int rate, int bits, double seconds = 1.5)
    {
        var arguments = new List<string> { "-n", "-r", rate.ToString(), "-c", channels.ToString(), "-b", bits.ToString(), path, "synth", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        for (int c = 0; c < channels; c++) arguments.AddRange(["sine", (220 * (c + 1)).ToString()]);
        arguments.AddRange(["tremolo", "2", "60", "gain", "-3"]);
        Run("sox", [.. arguments]);
        return path;
    }
}
