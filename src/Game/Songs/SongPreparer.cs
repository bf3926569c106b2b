using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// From a song file to its four charts: the cached ones when this file was analysed before by
/// this analyser, otherwise decoding, analysis and charting (reported stage by stage), then
/// stored in the cache. A file that is refused leaves the data folder as it was.
/// </summary>
public static class SongPreparer
{
    /// <exception cref="AudioFormatException">The file is no song the game can ride; the message names it and the fault.</exception>
    /// <exception cref="InvalidDataException">A cached level file fixed by hand breaks a rule.</exception>
    /// <exception cref="OperationCanceledException">Cancelled.</exception>
    public static PreparedSong Prepare(string path, SongCache cache, IProgress<AnalysisProgress>? progress, CancellationToken cancel)
    {
        var song = SongFile.Open(path, cancel);
        if (cache.TryLoad(song) is { } cached) return cached;
        var analysis = SongAnalyser.AnalyseFile(song.Path, progress, cancel);
        var levels = Chart(song, analysis, progress, cancel);
        cancel.ThrowIfCancellationRequested();
        return cache.Store(song, analysis, levels);
    }

    /// <summary>The four levels of an analysed song; each passes the same checks as a hand-made level.</summary>
    public static Dictionary<SongDifficulty, LevelFile> Chart(SongFile song, SongAnalysis analysis, IProgress<AnalysisProgress>? progress, CancellationToken cancel)
    {
        var levels = new Dictionary<SongDifficulty, LevelFile>();
        for (int i = 0; i < SongDifficulties.All.Length; i++)
        {
            cancel.ThrowIfCancellationRequested();
            progress?.Report(new AnalysisProgress(AnalysisStage.Chart, i / (double)SongDifficulties.All.Length));
            var difficulty = SongDifficulties.All[i];
            var notes = ChartGenerator.Notes(analysis, difficulty);
            if (notes.Count == 0) throw new AudioFormatException($"{song.Path}: no notes could be placed: the song has no beats or onsets to ride");
            var level = ChartGenerator.Level(analysis, notes, difficulty, song.Path, song.Title, song.Artist);
            try { LevelFileCheck.Run(level); }
            catch (InvalidDataException e)
            {
                throw new InvalidOperationException($"the {difficulty.Id()} chart of {song.Path} breaks a level rule: {e.Message}", e);
            }
            levels[difficulty] = level;
        }
        progress?.Report(new AnalysisProgress(AnalysisStage.Chart, 1));
        return levels;
    }
}
