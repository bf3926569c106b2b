namespace BeatRider.Engine;

/// <summary>
/// Serves a sound device that asks for frames from its own thread. Every request is rendered by
/// the mixer as it comes, so the device never starves and nothing queues up, at any frame rate;
/// each game frame, the mixer learns which frame the listener hears (<see cref="DeviceTimeline"/>).
/// <para>While the game's thread has not run a frame for longer than <see cref="RunOnSeconds"/>,
/// requests get silence and the music waits: the picture is frozen, so notes would pass unseen,
/// and after the stall music and game carry on together.</para>
/// Times are seconds on one steady clock shared by both threads.
/// </summary>
/// <param name="heardAfterRequestSeconds">How long after asking for a frame the device plays it (see <see cref="DeviceTimeline"/>).</param>
public sealed class DeviceFeed(double heardAfterRequestSeconds = 0)
{
    /// <summary>How long the music plays on after the game's last frame before it waits for the next.</summary>
    public const double RunOnSeconds = 0.12;

    /// <summary>Calls closer together than this serve one request of the device, split up by its driver.</summary>
    const double SameRequestSeconds = 0.0005;

    AudioMixer? mixer;
    double lastGameFrame = double.NegativeInfinity;
    double lastCall = double.NegativeInfinity;

    public DeviceTimeline Timeline { get; } = new(heardAfterRequestSeconds);

    /// <summary>The game's thread, once a frame before the game runs.</summary>
    public void GameFrame(AudioMixer frameMixer, double now)
    {
        ArgumentNullException.ThrowIfNull(frameMixer);
        Volatile.Write(ref lastGameFrame, now);
        Volatile.Write(ref mixer, frameMixer);
        frameMixer.ReportHeard(Timeline.PlayingAt(now));
    }

    /// <summary>The device's thread: fill <paramref name="interleavedStereo"/>, asked for at <paramref name="now"/>.</summary>
    public void Serve(Span<float> interleavedStereo, double now)
    {
        if (Volatile.Read(ref mixer) is not { } target)
        {
            interleavedStereo.Clear();
            return;
        }
        if (now - lastCall > SameRequestSeconds) Timeline.Requested(now, target.FramesRendered, interleavedStereo.Length / 2);
        lastCall = now;
        if (now - Volatile.Read(ref lastGameFrame) > RunOnSeconds) target.RenderHeld(interleavedStereo);
        else target.Render(interleavedStereo);
    }
}
