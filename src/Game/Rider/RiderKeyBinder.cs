using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Gives the bike the keys in force (the player's bindings over the level's keys) at the start
/// and again whenever the settings change, so a key rebound in the pause menu drives the bike
/// the moment play resumes; and keeps the hints and the level's texts that name them saying the
/// keys, or the pad buttons, in force.
/// </summary>
public sealed class RiderKeyBinder : Component
{
    CarController? car;
    DeviceHint? hint;
    // The level's texts that name controls by placeholder, each with its text as written.
    readonly List<(DeviceHint Hint, string Written)> texts = [];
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
    /// Keeps a level's text (a tutorial page) naming the keys, or the pad buttons, in force where it
    /// names a control by placeholder; its hint runs on <paramref name="runsOn"/> (see <see cref="DeviceHint.On"/>).
    /// </summary>
    public void NameControlsIn(UIText text, string written, SceneObject? runsOn = null)
    {
        if (!ControlWords.Names(written)) return;
        texts.Add((DeviceHint.On(text, "", "", runsOn), written));
        Apply(Runtime.Settings.Values);
    }

    /// <summary>
    /// "W/Down: change lane    Space: strike    Esc: pause" in the side view, "A/Right: change column ..."
    /// seen from above, "D-pad Up/D-pad Down: change lane    A: strike    Start: pause" on the pad:
    /// the first binding of each action the view uses.
    /// </summary>
    public static string HintFor(RiderBindings bindings, bool topView)
    {
        var (first, second, what) = topView ? (RiderAction.Left, RiderAction.Right, "column") : (RiderAction.Up, RiderAction.Down, "lane");
        return $"{bindings.Name(first)}/{bindings.Name(second)}: change {what}    {bindings.Name(RiderAction.Strike)}: strike    {bindings.Device.PauseLabel}: pause";
    }

    protected override void OnRemoved()
    {
        if (settings is not null) settings.Changed -= Apply;
        settings = null;
    }

    void Apply(SettingsValues _)
    {
        if (car is null) return;
        var keys = RiderBindings.Keys(Runtime.Settings.Game().Keys, levelDefaults);
        var pads = RiderBindings.Pads(Runtime.Settings.Game().Pads);
        car.padButtons = pads;
        car.moveUpKey = keys[RiderAction.Up, false].Key;
        car.moveUpKey2 = keys[RiderAction.Up, true].Key;
        car.moveDownKey = keys[RiderAction.Down, false].Key;
        car.moveDownKey2 = keys[RiderAction.Down, true].Key;
        car.attackKey = keys[RiderAction.Strike, false].Key;
        car.attackKey2 = keys[RiderAction.Strike, true].Key;
        if (car is CarController_TopView top)
        {
            top.moveLeftKey = keys[RiderAction.Left, false].Key;
            top.moveLeftKey2 = keys[RiderAction.Left, true].Key;
            top.moveRightKey = keys[RiderAction.Right, false].Key;
            top.moveRightKey2 = keys[RiderAction.Right, true].Key;
        }
        bool topView = car is CarController_TopView;
        hint?.Set(HintFor(keys, topView), HintFor(pads, topView));
        foreach (var (text, written) in texts) text.Set(ControlWords.Fill(written, keys), ControlWords.Fill(written, pads));
    }
}
