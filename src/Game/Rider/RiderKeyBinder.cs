using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Gives the bike the keys in force (the player's bindings over the level's keys) at the start
/// and again whenever the settings change, so a key rebound in the pause menu drives the bike
/// the moment play resumes.
/// </summary>
public sealed class RiderKeyBinder : Component
{
    CarController? car;
    Key[] levelDefaults = [];
    Settings? settings;

    /// <summary>The level's own keys, up, down and strike.</summary>
    public IReadOnlyList<Key> LevelDefaults => levelDefaults;

    /// <summary>Binds the bike's keys now and follows the settings from here on.</summary>
    public void Attach(CarController bike, Key[] defaults)
    {
        car = bike;
        levelDefaults = defaults;
        if (settings is null)
        {
            settings = Runtime.Settings;
            settings.Changed += Apply;
        }
        Apply(settings.Values);
    }

    protected override void OnRemoved()
    {
        if (settings is not null) settings.Changed -= Apply;
        settings = null;
    }

    void Apply(SettingsValues values)
    {
        if (car is null) return;
        var keys = RiderKeys.Resolve(values.Keys, levelDefaults);
        car.moveUpKey = keys[RiderAction.Up, false];
        car.moveUpKey2 = keys[RiderAction.Up, true];
        car.moveDownKey = keys[RiderAction.Down, false];
        car.moveDownKey2 = keys[RiderAction.Down, true];
        car.attackKey = keys[RiderAction.Strike, false];
        car.attackKey2 = keys[RiderAction.Strike, true];
    }
}
