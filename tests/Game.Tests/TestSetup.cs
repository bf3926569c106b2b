// Scene tests share the one default collection and run one at a time: a level's singletons are
// static, as the game has them. A class that builds no level, menu or record names a collection
// of its own (see ParallelTests) and runs beside them and beside each other.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]

namespace BeatRider.Game.Tests;

/// <summary>Names of the collections of classes that share nothing process-wide, so they run in parallel.</summary>
static class ParallelTests
{
    public const string LevelFile = nameof(LevelFile);
    public const string ChartWriter = nameof(ChartWriter);
    public const string TimingErrors = nameof(TimingErrors);
    public const string TempoTracking = nameof(TempoTracking);
    public const string TrackerArithmetic = nameof(TrackerArithmetic);
    public const string GameSettingsFile = nameof(GameSettingsFile);
    public const string LevelScoring = nameof(LevelScoring);
    public const string RigMotion = nameof(RigMotion);
    public const string NotePalette = nameof(NotePalette);
}
