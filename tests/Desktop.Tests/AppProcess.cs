using System.Diagnostics;

namespace BeatRider.Desktop.Tests;

/// <summary>Runs the built game (BeatRider.dll next to this test assembly) in a child process, under a display when asked.</summary>
static class AppProcess
{
    // Only a hang should reach this: a run ends on the game's clock, and a loaded machine may draw slowly.
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(180);

    public sealed record Result(int ExitCode, string Output);

    public static string GameAssembly => Path.Combine(AppContext.BaseDirectory, "BeatRider.dll");

    public static Result Run(string dataFolder, params string[] args) => Start("dotnet", [GameAssembly, .. args], dataFolder);

    /// <summary>Runs the game in <paramref name="workingFolder"/> with the data folder variable set as given.</summary>
    public static Result RunWithDataFolder(string workingFolder, string dataFolderVariable, params string[] args) =>
        Start("dotnet", [GameAssembly, .. args], workingFolder, dataFolderVariable: dataFolderVariable);

    /// <summary>Runs the game with no display to open a window on.</summary>
    public static Result RunWithoutDisplay(string dataFolder, params string[] args) =>
        Start("dotnet", [GameAssembly, .. args], dataFolder, withoutDisplay: true);

    /// <summary>
    /// Runs the game where a window can open: on the display this test has, or else in a virtual
    /// one from xvfb-run.
    /// </summary>
    public static Result RunWithDisplay(string dataFolder, params string[] args)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return Run(dataFolder, args);
        var xvfbRun = FindOnPath("xvfb-run")
            ?? throw new InvalidOperationException(
                "The window test needs a display: DISPLAY is not set and xvfb-run is missing. " +
                "Install Xvfb (Debian: apt-get install xvfb xauth libgl1-mesa-dri), as .ci/run does.");
        return Start(xvfbRun, ["-a", "-s", "-screen 0 1280x720x24", "dotnet", GameAssembly, .. args], dataFolder);
    }

    static Result Start(string program, string[] args, string dataFolder, bool withoutDisplay = false, string? dataFolderVariable = null)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = dataFolder,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        // The game's log file goes to the test's folder, not the user's data folder.
        info.Environment["BEATRIDER_DATA_DIR"] = dataFolderVariable ?? dataFolder;
        if (withoutDisplay) info.Environment.Remove("DISPLAY");
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"could not start {program}");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within {Limit.TotalSeconds} s: {string.Join(' ', args)}");
        }
        return new Result(process.ExitCode, output.Result + errors.Result);
    }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (dir.Length > 0 && File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
