using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>Starts the level's music where the rider reaches it.</summary>
public sealed class MusicStart : Component
{
    public AudioSource audioTrack = null!;
    /// <summary>Also start the beat tracker's own source, so that it analyses the music (authoring).</summary>
    public bool nodeGeneration;
    public bool stopPlayingMusic;
    /// <summary>The rider meets this trigger going up (top view) rather than to the right.</summary>
    public bool alongY;

    protected override void OnTriggerEntered(BoxCollider other)
    {
        if (other.Tag != "Activator") return;
        Log.Info("music start");
        if (!stopPlayingMusic)
        {
            audioTrack.Play();
            audioTrack.Time = CueSeconds(other);
        }
        if (nodeGeneration) FindFirst<AudioProcessorV2>()?.GetComponent<AudioSource>()?.Play();
    }

    /// <summary>
    /// The overlap is found a little after the rider's volume actually reached ours, and the
    /// mixer begins the clip from the start of this frame's interval: starting the clip that
    /// far in keeps the music on the beat of the notes instead of up to two frames behind.
    /// </summary>
    float CueSeconds(BoxCollider rider)
    {
        var speed = CarController.instance?.speed ?? 0;
        var own = Owner.GetComponent<BoxCollider>();
        if (speed <= 0 || own is null) return 0;
        float lead = alongY
            ? MathF.Max(0, rider.WorldBounds.Max.Y - own.WorldBounds.Min.Y)
            : MathF.Max(0, rider.WorldBounds.Max.X - own.WorldBounds.Min.X);
        return lead / speed + Time.DeltaTime;
    }
}
