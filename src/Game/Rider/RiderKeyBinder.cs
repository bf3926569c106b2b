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
    DeviceHint? hint;
    Key[] levelDefaults = [];
    Settings? settings;

    /// <summary>The level's own keys, one for each <see cref="RiderAction"/>.</summary>
    public IReadOnlyList<Key> LevelDefaults => levelDefaults;

    /// <summary>Binds the bike's keys now; from the scene's start on, they follow the settings.</summary>
    public void Attach(CarController bike, Key[] defaults)
    {
        car = bike;
        levelDefaults = defaults;
        Apply(Runtime.Settings.Values);
    }

    // Subscribed once the scene runs: a scene whose build fails never leaves a listener behind.
    protected override void OnCreated()
    {
        settings = Runtime.Settings;
        settings.Changed += Apply;
        Apply(settings.Values);
    }

    /// <summary>Keeps the on-screen hint saying the keys, or the pad buttons, in force.</summary>
    public void ShowKeysIn(UIText keyHint)
    {
        hint = DeviceHint.On(keyHint, "", "");
        Apply(Runtime.Settings.Values);
    }

    /// <summary>
    /// "W/Down: change lane    Space: strike    Esc: pause" in the side view, "A/Right: change column ..."
    /// seen from above: the first keys of each action the view uses.
    /// </summary>
    public static string HintFor(RiderKeys keys, bool topView)
    {
        var (first, second, what) = topView ? (RiderAction.Left, RiderAction.Right, "column") : (RiderAction.Up, RiderAction.Down, "lane");
        return $"{RiderKeys.KeyLabel(keys[first, false])}/{RiderKeys.KeyLabel(keys[second, false])}: change {what}    {RiderKeys.KeyLabel(keys[RiderAction.Strike, false])}: strike    Esc: pause";
    }

    /// <summary>"D-pad Up/D-pad Down: change lane    A: strike    Start: pause": the same hint in the pad's buttons.</summary>
    public static string PadHintFor(RiderPadButtons pads, bool topView)
    {
        var (first, second, what) = topView ? (RiderAction.Left, RiderAction.Right, "column") : (RiderAction.Up, RiderAction.Down, "lane");
        return $"{RiderPadButtons.Label(pads[first, false])}/{RiderPadButtons.Label(pads[second, false])}: change {what}    {RiderPadButtons.Label(pads[RiderAction.Strike, false])}: strike    Start: pause";
    }

    protected override void OnRemoved()
    {
        if (settings is not null) settings.Changed -= Apply;
        settings = null;
    }

    void Apply(SettingsValues _)
    {
        if (car is null) return;
        var keys = RiderKeys.Resolve(Runtime.Settings.Game().Keys, levelDefaults);
        var pads = RiderPadButtons.Resolve(Runtime.Settings.Game().Pads);
        car.padButtons = pads;
        car.moveUpKey = keys[RiderAction.Up, false];
        car.moveUpKey2 = keys[RiderAction.Up, true];
        car.moveDownKey = keys[RiderAction.Down, false];
        car.moveDownKey2 = keys[RiderAction.Down, true];
        car.attackKey = keys[RiderAction.Strike, false];
        car.attackKey2 = keys[RiderAction.Strike, true];
        if (car is CarController_TopView top)
        {
            top.moveLeftKey = keys[RiderAction.Left, false];
            top.moveLeftKey2 = keys[RiderAction.Left, true];
            top.moveRightKey = keys[RiderAction.Right, false];
            top.moveRightKey2 = keys[RiderAction.Right, true];
        }
        bool topView = car is CarController_TopView;
        hint?.Set(HintFor(keys, topView), PadHintFor(pads, topView));
    }
}
