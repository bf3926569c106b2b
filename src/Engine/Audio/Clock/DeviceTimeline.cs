namespace BeatRider.Engine;

/// <summary>
/// Estimates which frame a sound device is playing, from the moments it asked for frames. A
/// device asks on its own steady beat, but the thread that serves it wakes a little late at
/// times and never early; so the earliest requests, run on at the sample rate, mark where the
/// device stands, between requests as well. That mark leaks back slowly (far faster than any
/// device's clock drifts from ours), and is reset when every request of the last half second
/// came clearly later: the device itself slipped (an underrun, a suspended machine).
/// Fed from the device's thread and read from the game's: every member holds a lock.
/// </summary>
public sealed class DeviceTimeline
{
    const int Capacity = 256;
    const double Rate = AudioMixer.SampleRate;

    /// <summary>How fast the mark leaks back, in seconds per second.</summary>
    public const double Leak = 0.0005;

    /// <summary>Requests this much later than the mark for half a second mean the device slipped.</summary>
    public const double SlipSeconds = 0.005;

    const double RecentSeconds = 0.5;

    readonly double[] times = new double[Capacity];
    readonly long[] frames = new long[Capacity];
    readonly Lock gate = new();
    int newest = -1;
    int count;
    long lastEstimate;
    int requestFrames;
    double requestInterval;
    // The mark: the device played frame (markFrames + Rate * t) at time t, as of markTime.
    double markFrames = double.NegativeInfinity;
    double markTime;

    /// <summary>Frames the device asked for at once, the last time.</summary>
    public int RequestFrames { get { lock (gate) return requestFrames; } }

    /// <summary>Seconds between the device's last two requests.</summary>
    public double RequestInterval { get { lock (gate) return requestInterval; } }

    public int Requests { get { lock (gate) return count; } }

    /// <summary>The device asked at <paramref name="seconds"/> for <paramref name="length"/> frames from <paramref name="firstFrame"/> on.</summary>
    public void Requested(double seconds, long firstFrame, int length)
    {
        lock (gate)
        {
            if (newest >= 0) requestInterval = seconds - times[newest];
            newest = (newest + 1) % Capacity;
            times[newest] = seconds;
            frames[newest] = firstFrame;
            if (count < Capacity) count++;
            requestFrames = length;
            double offset = firstFrame - Rate * seconds;
            double leaked = MarkAt(seconds);
            if (offset >= leaked || double.IsNegativeInfinity(leaked))
            {
                markFrames = offset;
                markTime = seconds;
            }
        }
    }

    /// <summary>The frame the device plays at <paramref name="seconds"/>; never less than before.</summary>
    public long PlayingAt(double seconds)
    {
        lock (gate)
        {
            if (count == 0) return lastEstimate;
            double mark = MarkAt(seconds);
            double recent = RecentEarliest(seconds);
            if (recent < mark - SlipSeconds * Rate)
            {
                markFrames = mark = recent;
                markTime = seconds;
            }
            long estimate = (long)Math.Floor(mark + seconds * Rate);
            lastEstimate = Math.Max(estimate, lastEstimate);
            return lastEstimate;
        }
    }

    double MarkAt(double seconds) => markFrames - Leak * Rate * Math.Max(0, seconds - markTime);

    /// <summary>The earliest offset among the requests of the last half second (the newest one at least).</summary>
    double RecentEarliest(double seconds)
    {
        double best = double.NegativeInfinity;
        for (int n = 0, i = newest; n < count; n++, i = i == 0 ? Capacity - 1 : i - 1)
        {
            if (n > 0 && times[i] < seconds - RecentSeconds) break;
            best = Math.Max(best, frames[i] - times[i] * Rate);
        }
        return best;
    }
}
