using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>The settings file as the game reads it: the engine's reading, then the game's own part and its rules.</summary>
public static class GameSettings
{
    /// <summary>
    /// Reads settings.json in the folder. A rider key or pad button that breaks the Settings screen's rules (a
    /// file edited by hand) is dropped with an error line and the file saved without it, so the
    /// game never starts with, say, Escape as the strike key.
    /// </summary>
    public static Settings Load(string folder, Log log)
    {
        var settings = Settings.Load(folder, log);
        foreach (var device in new[] { BindingDevice.Keys, BindingDevice.Pad })
        {
            var bound = device.Read(settings.Game());
            var kept = RiderBindings.Checked(device, bound, log.Error);
            if (kept != bound) settings.ChangeGame(v => device.Write(v, kept));
        }
        _ = settings.Accessibility(); // read now, so that a refused value is said at the start
        return settings;
    }

    /// <summary>Settings in memory only, with the game's values given (tests, runs that must not touch the player's file).</summary>
    public static Settings InMemory(GameSettingsValues game, SettingsValues? engine = null)
    {
        var settings = Settings.InMemory(engine);
        settings.ChangeGame(_ => game);
        return settings;
    }

    /// <summary>The game's part of the settings, with this run's overrides.</summary>
    public static GameSettingsValues Game(this Settings settings) => settings.Part<GameSettingsValues>();

    public static void ChangeGame(this Settings settings, Func<GameSettingsValues, GameSettingsValues> change) => settings.ChangePart(change);
}
