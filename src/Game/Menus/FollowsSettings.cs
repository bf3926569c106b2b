using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// A component that keeps something at the player's settings: it follows them when its scene
/// starts and again on every change, also one made during play.
/// </summary>
public abstract class FollowsSettings : Component
{
    Settings? settings;

    // Subscribed once the scene runs: a scene whose build fails never leaves a listener behind.
    protected override void OnCreated()
    {
        settings = Runtime.Settings;
        settings.Changed += Follow;
        Follow(settings.Values);
    }

    protected override void OnRemoved()
    {
        if (settings is not null) settings.Changed -= Follow;
        settings = null;
    }

    /// <summary>Takes the settings as they now are (the game's parts through <see cref="Component.Runtime"/>'s settings).</summary>
    protected abstract void Follow(SettingsValues values);
}
