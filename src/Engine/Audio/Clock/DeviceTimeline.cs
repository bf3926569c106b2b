namespace BeatRider.Engine;

/// <summary>
/// Estimates which frame a sound device is playing, from the moments it asked for frames. A
/// device asks at its own steady rate, but the thread that serves it wakes a little late at
/// times and never early; so the earliest request of the last two seconds, run on at the sample
/// rate, marks where the device stands, between requests as well. Fed from the device's thread
/// and read from the game's: every member holds a lock.
/// </summary>
public sealed class DeviceTimeline
{
    const int Capacity = 512;
    public const double WindowSeconds = 2;

    readonly double[] times = new double[Capacity];
    readonly long[] frames = new long[Capacity];
    readonly Lock gate = new();
    int newest = -1;
    int count;
    long handed;
    long lastEstimate;
    int requestFrames;
    double requestInterval;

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
            if (newest >= 0)
            {
                requestInterval = seconds - times[newest];
            }
            newest = (newest + 1) % Capacity;
            times[newest] = seconds;
            frames[newest] = firstFrame;
            if (count < Capacity) count++;
            handed = firstFrame + length;
            requestFrames = length;
        }
    }

    /// <summary>The frame the device plays at <paramref name="seconds"/>; never more than it was given, never less than before.</summary>
    public long PlayingAt(double seconds)
    {
        lock (gate)
        {
            if (count == 0) return lastEstimate;
            double best = double.NegativeInfinity;
            for (int n = 0, i = newest; n < count; n++, i = i == 0 ? Capacity - 1 : i - 1)
            {
                if (times[i] < seconds - WindowSeconds && n > 0) break;
                best = Math.Max(best, frames[i] - times[i] * AudioMixer.SampleRate);
            }
            long estimate = (long)Math.Floor(best + seconds * AudioMixer.SampleRate);
            lastEstimate = Math.Clamp(estimate, lastEstimate, Math.Max(lastEstimate, handed));
            return lastEstimate;
        }
    }
}
