namespace BeatRider.Game;

/// <summary>A song ready to ride: its file, its analysis and the four charts, as kept in the song cache.</summary>
public sealed record PreparedSong(SongFile File, BeatRider.Engine.SongAnalysis Analysis, IReadOnlyDictionary<SongDifficulty, LevelFile> Levels, string Folder)
{
    public LevelFile Level(SongDifficulty difficulty) => Levels[difficulty];

    public string RecordKey(SongDifficulty difficulty) => RecordKeys.ForSong(File.ContentHash, difficulty);

    /// <summary>The level file of a difficulty in the cache, which a player may open and fix by hand.</summary>
    public string LevelPath(SongDifficulty difficulty) => Path.Combine(Folder, SongCache.LevelFileName(difficulty));

    public int NoteCount(SongDifficulty difficulty) => Levels[difficulty].Chart.Length;
}
