namespace BeatRider.Game;

/// <summary>
/// A listener of the onset and tempo tracker. Within an analysed frame <see cref="onSpectrum"/>
/// comes first, then <see cref="onOnbeatDetected"/> on frames that carry a beat.
/// </summary>
#pragma warning disable CA1715 // the listener interface keeps the name the beat components know it by
public interface AudioCallbacks
#pragma warning restore CA1715
{
    /// <summary>The frame's 12 band averages. The tracker reuses the array next frame: copy what you keep.</summary>
    void onSpectrum(float[] spectrum);

    void onOnbeatDetected();
}
