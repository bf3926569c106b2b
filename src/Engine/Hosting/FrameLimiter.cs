using System.Diagnostics;

namespace BeatRider.Engine;

/// <summary>
/// Holds a real-time frame loop to a frame rate, whatever the display's vertical sync does.
/// It sleeps most of the time until the next frame is due and spins the last stretch, since a
/// sleep may wake late. A frame that starts late starts at once, and the next is counted from
/// it, so a stall is never followed by a burst of frames.
/// </summary>
public sealed class FrameLimiter
{
    /// <summary>The frame rate used when the setting asks for the display's and the display does not say.</summary>
    public const int FallbackFramesPerSecond = 144;

    readonly Func<double> clock;
    readonly Action<double> sleep;
    readonly Action spin;
    double due = double.NaN;

    /// <param name="clock">seconds on a steady clock; a stopwatch by default.</param>
    /// <param name="sleep">gives up the processor for about that many seconds.</param>
    /// <param name="spin">a short busy pause while the last stretch runs out.</param>
    public FrameLimiter(Func<double>? clock = null, Action<double>? sleep = null, Action? spin = null)
    {
        if (clock is null)
        {
            var watch = Stopwatch.StartNew();
            clock = () => watch.Elapsed.TotalSeconds;
        }
        this.clock = clock;
        this.sleep = sleep ?? (seconds => Thread.Sleep(TimeSpan.FromSeconds(seconds)));
        this.spin = spin ?? (() => Thread.SpinWait(64));
    }

    /// <summary>Frames a second at most; 0 lets frames run as fast as they come.</summary>
    public int FramesPerSecond { get; set; }

    /// <summary>How long before a frame is due the limiter stops sleeping and spins instead.</summary>
    public double SpinSeconds { get; init; } = 0.001;

    /// <summary>
    /// The frame rate a frame-rate setting asks for: null for the display's refresh rate (or
    /// <see cref="FallbackFramesPerSecond"/> where it is not known), 0 for no limit.
    /// </summary>
    public static int FramesPerSecondFor(int? setting, int displayRefreshRate) =>
        setting ?? (displayRefreshRate > 0 ? displayRefreshRate : FallbackFramesPerSecond);

    /// <summary>Returns when the next frame is due: at once for the first frame, for a late one, or without a limit.</summary>
    public void WaitForNextFrame()
    {
        double now = clock();
        if (FramesPerSecond <= 0 || double.IsNaN(due))
        {
            due = now;
            return;
        }
        due += 1.0 / FramesPerSecond;
        if (now >= due)
        {
            due = now;
            return;
        }
        double sleepFor = due - now - SpinSeconds;
        if (sleepFor > 0) sleep(sleepFor);
        while (clock() < due) spin();
    }
}
