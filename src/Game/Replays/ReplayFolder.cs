using System.Globalization;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The replays folder in the data folder: one file per finished run, named by the level's record
/// key (<see cref="RecordKeys"/>) and time; the newest few of each level are kept and older ones
/// deleted, so the folder stays small.
/// </summary>
public static class ReplayFolder
{
    public const string FolderName = "replays";
    public const int KeptPerLevel = 20;

    /// <summary>Saves the run and prunes its level's old replays; returns the path, or null (with an error logged) when it could not be written.</summary>
    public static string? Save(string folder, string recordKey, Replay run, Log log)
    {
        var stamp = run.Recorded.UtcDateTime.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, $"{SafeName(recordKey)}-{stamp}.json");
        try { run.Save(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"replay: could not write {path}: {LogText.Escape(e.Message)}");
            return null;
        }
        try { Prune(folder, SafeName(recordKey) + "-"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"replay: could not delete old replays in {folder}: {LogText.Escape(e.Message)}");
        }
        return path;
    }

    static void Prune(string folder, string prefix)
    {
        // The stamp sorts as text in time order.
        var old = Directory.GetFiles(folder, prefix + "*.json").Order(StringComparer.Ordinal).ToArray();
        for (int i = 0; i < old.Length - KeptPerLevel; i++) File.Delete(old[i]);
    }

    /// <summary>A scene name as a file name: letters, digits, '-' and '_' kept, anything else '_'.</summary>
    static string SafeName(string scene)
    {
        var chars = scene.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (!(char.IsAsciiLetterOrDigit(chars[i]) || chars[i] is '-' or '_')) chars[i] = '_';
        return new string(chars);
    }
}
