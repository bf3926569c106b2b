namespace BeatRider.Engine;

/// <summary>Offline analysis of a whole song: deterministic, independent of frame rate and loudness.</summary>
public static class SongAnalyser
{
    /// <summary>Bumped whenever a change could change any result: it keys the cache.</summary>
    public const int Version = 1;

    public static SongAnalysis AnalyseFile(string path, IProgress<AnalysisProgress>? progress, CancellationToken cancel) =>
        throw new NotImplementedException();

    public static SongAnalysis Analyse(ReadOnlySpan<float> mono, int sampleRate, IProgress<AnalysisProgress>? progress, CancellationToken cancel) =>
        throw new NotImplementedException();
}
