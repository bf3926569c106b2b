namespace BeatRider.Engine.Desktop;

/// <summary>
/// Keeps what a device reported until the frame reads it. Raylib takes in the window's events
/// at the end of every drawn frame and forgets the previous batch at the next intake; the host
/// takes in events once more right before each frame (after the frame-rate wait, for the least
/// latency), so it saves the first batch here in between.
/// </summary>
sealed class BufferedInput(IInputSource device) : IInputSource
{
    readonly InputEvents pending = new();

    /// <summary>Reads what the device has now and keeps it for the next frame.</summary>
    public void Save(double realTime) => device.Poll(pending, realTime);

    public void Poll(InputEvents into, double realTime)
    {
        device.Poll(pending, realTime);
        into.Append(pending);
        pending.Clear();
    }
}
