using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>Which volume setting a sound follows.</summary>
public enum SoundKind { Music, Effects }

/// <summary>Keeps an audio source at the player's volume (and, for music, mute) setting, also when it changes during play.</summary>
public sealed class SoundFollowsSettings : FollowsSettings
{
    AudioSource? source;
    SoundKind kind;

    /// <summary>Adds the follower to the source's object; it sets the volume when the scene starts and on every change.</summary>
    public static void Attach(AudioSource source, SoundKind kind)
    {
        var follower = source.Owner.AddComponent<SoundFollowsSettings>();
        follower.source = source;
        follower.kind = kind;
    }

    protected override void Follow(SettingsValues values)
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
