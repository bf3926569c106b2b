using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>Starts the level's music where the rider reaches it; from then on the level's clock follows it.</summary>
public sealed class MusicStart : Component
{
    public AudioSource audioTrack = null!;
    /// <summary>Also start the beat tracker's own source, so that it analyses the music (authoring).</summary>
    public bool nodeGeneration;
    public bool stopPlayingMusic;
    /// <summary>The rider meets this trigger going up (top view) rather than to the right.</summary>
    public bool alongY;

    bool started;

    /// <summary>A practice loop that goes back before the music's start hears it start here again.</summary>
    public void Rearm() => started = false;

    /// <summary>A rider that starts past the music's start (a restart straight into play) hears it from where it is.</summary>
    protected override void OnFirstFrame()
    {
        if (Runtime.FindWithTag("Activator")?.GetComponent<BoxCollider>() is not { } rider || Owner.GetComponent<BoxCollider>() is not { } own) return;
        float front = alongY ? rider.WorldBounds.Max.Y : rider.WorldBounds.Max.X;
        float start = alongY ? own.WorldBounds.Min.Y : own.WorldBounds.Min.X;
        if (front > start) OnTriggerEntered(rider);
    }

    protected override void OnTriggerEntered(BoxCollider other)
    {
        if (other.Tag != "Activator" || started) return;
        started = true;
        Log.Info("music start");
        if (!stopPlayingMusic) Runtime.MusicClock.Start(audioTrack, CueSeconds(other));
        if (nodeGeneration) FindFirst<AudioProcessorV2>()?.GetComponent<AudioSource>()?.Play();
    }

    /// <summary>
    /// Where in the music the rider is at this frame's clock time. The overlap was found with the
    /// positions of the last frame, so the rider has gone on by one step of the clock since.
    /// </summary>
    double CueSeconds(BoxCollider rider)
    {
        var speed = CarController.instance?.speed ?? 0;
        var own = Owner.GetComponent<BoxCollider>();
        if (speed <= 0 || own is null) return 0;
        float lead = alongY
            ? MathF.Max(0, rider.WorldBounds.Max.Y - own.WorldBounds.Min.Y)
            : MathF.Max(0, rider.WorldBounds.Max.X - own.WorldBounds.Min.X);
        return (double)lead / speed + Runtime.MusicClock.DeltaTime;
    }
}
