using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>The settings file as the game reads it: the engine's reading, then the game's own rules on what it holds.</summary>
public static class GameSettings
{
    /// <summary>
    /// Reads settings.json in the folder. A rider key that breaks the Settings screen's rules (a
    /// file edited by hand) is dropped with an error line and the file saved without it, so the
    /// game never starts with, say, Escape as the strike key.
    /// </summary>
    public static Settings Load(string folder, Log log)
    {
        var settings = Settings.Load(folder, log);
        var keys = settings.Values.Keys;
        var kept = RiderKeys.Checked(keys, log.Error);
        if (kept != keys) settings.Change(v => v with { Keys = kept });
        return settings;
    }
}
