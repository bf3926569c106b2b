namespace BeatRider.Engine;

/// <summary>
/// Estimates which frame a sound device is playing, from the moments it asked for frames: a
/// frame counts as heard at the average moment the device asks for it, run on at the sample
/// rate between requests. (On a PulseAudio server with short buffers, a recording of its output
/// puts the sound there, within the 3 ms that the moments of single requests scatter.) The
/// average is a slow one, over about <see cref="AverageSeconds"/>: a server shifts its buffering
/// by a few milliseconds over tens of seconds and back, while its clock keeps to ours. When the
/// last half second of requests is more than <see cref="SlipSeconds"/> off the average, the
/// device itself moved (an underrun), and the average starts again. A request that comes
/// long after the one before (the whole process was stopped: a debugger, a suspended machine)
/// starts it again at once: the device ran out meanwhile and plays on from there. The estimate
/// never runs past the last frame the device was given, which it cannot have played yet, so
/// in the moments before the first request after such a stop it waits where the device ran dry.
/// Fed from the device's thread and read from the game's: every member holds a lock.
/// </summary>
public sealed class DeviceTimeline
{
    const int Capacity = 256;
    const double Rate = AudioMixer.SampleRate;

    /// <summary>The time over which request moments are averaged.</summary>
    public const double AverageSeconds = 20;

    /// <summary>Recent requests this far off the average mean the device slipped.</summary>
    public const double SlipSeconds = 0.008;

    const double RecentSeconds = 0.5;

    /// <summary>A request this much later than the usual spacing (and at least <see cref="StopSeconds"/>) follows a stop.</summary>
    const double StopFactor = 4;

    /// <summary>The shortest gap between requests taken for a stop of the whole process.</summary>
    public const double StopSeconds = 0.05;

    readonly double[] times = new double[Capacity];
    readonly long[] frames = new long[Capacity];
    readonly Lock gate = new();
    int newest = -1;
    int count;
    long requests;
    long lastEstimate;
    int requestFrames;
    double requestInterval;
    // The device plays frame (offset + Rate * t) at time t.
    double offset;
    double averagedSeconds;
    double usualInterval;
    long givenUpTo;

    /// <summary>Frames the device asked for at once, the last time.</summary>
    public int RequestFrames { get { lock (gate) return requestFrames; } }

    /// <summary>Seconds between the device's last two requests.</summary>
    public double RequestInterval { get { lock (gate) return requestInterval; } }

    public long Requests { get { lock (gate) return requests; } }

    /// <summary>How often the device was found to have slipped.</summary>
    public int Slips { get; private set; }

    /// <summary>The device asked at <paramref name="seconds"/> for <paramref name="length"/> frames from <paramref name="firstFrame"/> on.</summary>
    public void Requested(double seconds, long firstFrame, int length)
    {
        lock (gate)
        {
            double interval = newest >= 0 ? seconds - times[newest] : 0;
            requestInterval = interval;
            newest = (newest + 1) % Capacity;
            times[newest] = seconds;
            frames[newest] = firstFrame;
            if (count < Capacity) count++;
            requests++;
            requestFrames = length;

            givenUpTo = Math.Max(givenUpTo, firstFrame + length);
            double moment = firstFrame - Rate * seconds;
            bool afterStop = requests > 2 && interval > Math.Max(StopSeconds, StopFactor * usualInterval);
            if (requests == 2) usualInterval = interval;
            else if (!afterStop) usualInterval += (interval - usualInterval) * 0.05;
            if (requests == 1) offset = moment;
            else if (afterStop)
            {
                offset = moment;
                averagedSeconds = 0;
                interval = 0; // the gap says nothing of the device's pace
                Slips++;
            }
            else if (averagedSeconds >= RecentSeconds && Math.Abs(RecentMean(seconds) - offset) > SlipSeconds * Rate)
            {
                // Start afresh from this request: the earlier ones describe where the device was.
                offset = moment;
                averagedSeconds = 0;
                Slips++;
            }
            // A plain mean at first, then a running average over the averaging time.
            double step = Math.Clamp(interval, 0, 0.1);
            averagedSeconds = Math.Min(averagedSeconds + step, AverageSeconds);
            double weight = averagedSeconds > 0 ? step / averagedSeconds : 1;
            offset += (moment - offset) * weight;
        }
    }

    /// <summary>The frame the device plays at <paramref name="seconds"/>; never less than before.</summary>
    public long PlayingAt(double seconds)
    {
        lock (gate)
        {
            if (count == 0) return lastEstimate;
            long estimate = Math.Min((long)Math.Floor(offset + seconds * Rate), givenUpTo);
            lastEstimate = Math.Max(estimate, lastEstimate);
            return lastEstimate;
        }
    }

    /// <summary>The mean request moment of the last half second (the newest request at least).</summary>
    double RecentMean(double seconds)
    {
        double sum = 0;
        int n = 0;
        for (int i = newest; n < count; n++, i = i == 0 ? Capacity - 1 : i - 1)
        {
            if (n > 0 && times[i] < seconds - RecentSeconds) break;
            sum += frames[i] - times[i] * Rate;
        }
        return sum / n;
    }
}
