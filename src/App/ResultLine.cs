using BeatRider.Engine;
using BeatRider.Game;

namespace BeatRider.App;

/// <summary>Prints a level's summary line once each time its results or lose screen comes up (window runs go on after it).</summary>
sealed class ResultLine(Runtime runtime)
{
    bool shown;

    public void PrintWhenShown()
    {
        bool ended = RunReport.HasEnded(runtime);
        if (ended && !shown && RunReport.Summary(runtime) is { } summary) Report(runtime, summary);
        shown = ended;
    }

    /// <summary>The line on the console as it is; in the log with the version that played it, so a report can be matched to a build.</summary>
    public static void Report(Runtime runtime, string summary)
    {
        Console.WriteLine(summary);
        runtime.Log.Info($"result, Beat Rider {MainMenuManager.VersionLine(runtime.App)}: {summary}");
    }
}
