namespace BeatRider.Game;

/// <summary>
/// The names a level's best score and replays are kept under, one per level a player can ride:
/// a built-in level by its scene's name, a level file by its content (a changed chart is another
/// level), a song of the player's own by its audio's content hash and the difficulty.
/// </summary>
public static class RecordKeys
{
    public static string ForLevelFile(LevelFile level) => "level-" + level.Fingerprint;

    public static string ForSong(string contentHash, SongDifficulty difficulty) => $"song-{contentHash}-{difficulty.Id()}";
}
