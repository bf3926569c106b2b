using System.Runtime.CompilerServices;

namespace BeatRider.Desktop.Tests;

public class WindowResultLineTests
{
    [Fact]
    public void A_level_in_a_window_prints_the_same_result_line_as_a_headless_run()
    {
        using var temp = new TempFolder();

        // The level ends after about 107 s of the game's clock; the window then shows its results for the rest.
        var window = AppProcess.RunWithDisplay(temp.Path, "--scene", "Level1", "--autoplay", "--fps", "20", "--seconds", "150");
        var headless = AppProcess.Run(temp.Path, "--headless", "--scene", "Level1", "--autoplay", "--fps", "20");

        Assert.True(window.ExitCode == 0, $"exit code {window.ExitCode}:\n{window.Output}");
        var line = Assert.Single(headless.Output.Split('\n'), l => l.StartsWith("cleared: ", StringComparison.Ordinal));
        Assert.Single(window.Output.Split('\n'), l => l == line);
        // The log keeps the line with the version that played it, the one in VERSION.
        var logged = $"result, Beat Rider {File.ReadAllText(RepositoryFile("VERSION")).Trim()}(Linux): {line}";
        Assert.Contains(logged, File.ReadAllText(temp.File("game.previous.log")));
        Assert.Contains(logged, File.ReadAllText(temp.File("game.log")));
    }

    static string RepositoryFile(string name, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "..", "..", name);
}
