using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Where the music being authored stands, in seconds and beats of the level. Everything that
/// places notes by the music asks here, so this is the one place that reads the playback position.
/// </summary>
public sealed class MusicPosition(AudioSource source, float secondsPerBeat)
{
    public AudioSource Source { get; } = source;

    public bool IsPlaying => Source.IsPlaying;

    public bool IsPaused => Source.Voice.IsPaused;

    public double Seconds => Source.Time;

    public double Beat => BeatAt(Seconds);

    public double BeatAt(double seconds) => seconds / secondsPerBeat;
}
