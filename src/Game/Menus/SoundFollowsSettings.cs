using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>Which volume setting a sound follows.</summary>
public enum SoundKind { Music, Effects }

/// <summary>Keeps an audio source at the player's volume (and, for music, mute) setting, also when it changes during play.</summary>
public sealed class SoundFollowsSettings : Component
{
    AudioSource? source;
    SoundKind kind;
    Settings? settings;

    /// <summary>Adds the follower to the source's object and sets the source's volume now.</summary>
    public static void Attach(AudioSource source, SoundKind kind)
    {
        var follower = source.Owner.AddComponent<SoundFollowsSettings>();
        follower.source = source;
        follower.kind = kind;
        follower.settings = follower.Runtime.Settings;
        follower.settings.Changed += follower.Apply;
        follower.Apply(follower.settings.Values);
    }

    protected override void OnRemoved()
    {
        if (settings is not null) settings.Changed -= Apply;
        settings = null;
    }

    void Apply(SettingsValues values)
    {
        if (source is null) return;
        if (kind == SoundKind.Music)
        {
            source.Volume = values.MusicVolume;
            source.Mute = values.Muted;
        }
        else source.Volume = values.EffectsVolume;
    }
}
