using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The player's record file in the data folder: the nickname and the last submitted run.
/// Every load reads the file afresh; nothing is kept in memory.
/// </summary>
public static class SaveSystem
{
    public const string FileName = "player_highScore.tovren";

    /// <summary>Where the record lives; the data folder is looked up on each call, so its override applies at once.</summary>
    public static string FilePath => Path.Combine(DataFolder.Path, FileName);

    /// <summary>
    /// Stores the record, replacing the last one. The new record goes to a temporary file that is
    /// flushed to the disk before it takes the old one's place, so a save that dies half-way
    /// leaves the old record whole. Failures to write are raised to the caller.
    /// </summary>
    public static void SaveHighScore(string _playerName, int _score, string _grade) =>
        Save(FilePath, new PlayerData(_score, _playerName, _grade));

    /// <summary>
    /// The record, or the default one (no name) when there is no file yet, which is logged as
    /// information: it is how every first start looks, not a fault. An undecodable file raises
    /// <see cref="RecordFileException"/> and is left as it is.
    /// </summary>
    public static PlayerData LoadHighScore(Log? log = null)
    {
        var path = FilePath;
        if (!File.Exists(path))
        {
            log?.Info("Save file not found in " + path);
            return default;
        }
        return Load(path);
    }

    /// <summary>
    /// As <see cref="LoadHighScore"/>, but an undecodable file is moved aside (so that it is kept for
    /// a look and never locks the player out) with an error in the log, and the game goes on as on a first start.
    /// </summary>
    public static PlayerData LoadOrRecover(Log log)
    {
        try
        {
            return LoadHighScore(log);
        }
        catch (RecordFileException e)
        {
            var aside = e.FilePath + ".damaged";
            try
            {
                File.Move(e.FilePath, aside, overwrite: true);
                log.Error($"{e.Message}. It was moved to {aside}; a new nickname can be chosen.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                log.Error($"{e.Message}. It could not be moved aside either: {LogText.Escape(moveError.Message)}");
            }
            return default;
        }
    }

    internal static void Save(string path, PlayerData data, Func<Stream, Stream>? wrap = null)
    {
        var temporary = path + ".tmp";
        try
        {
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                // The wrapper lets tests cut the write off at any byte, as a crash would.
                var target = wrap?.Invoke(file) ?? file;
                PlayerDataWriter.Write(target, data);
                target.Flush();
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            // The old record stays as it was; the half-written copy goes.
            try { File.Delete(temporary); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Far more than any record takes; a bigger file is not one of ours and is not read into memory.</summary>
    const int MaxFileBytes = 64 * 1024;

    internal static PlayerData Load(string path)
    {
        byte[] bytes;
        try { bytes = BoundedFile.ReadAllBytes(path, MaxFileBytes); }
        catch (InvalidDataException e) { throw new RecordFileException(path, e.Message, e); }
        return PlayerDataReader.Read(new MemoryStream(bytes, writable: false), path);
    }
}
