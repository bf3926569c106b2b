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
        if (ended && !shown && RunReport.Summary(runtime) is { } summary) Console.WriteLine(summary);
        shown = ended;
    }
}
