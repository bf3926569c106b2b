namespace BeatRider.Engine;

/// <summary>
/// Estimates which frame a sound device is playing, from the moments it asked for frames: a
/// frame counts as heard <see cref="HeardAfterRequestSeconds"/> after the moment the device asks
/// for it, on a line fitted through the requests. (The device keeps what it was given buffered
/// until then; what that takes is the output's to say.) The line has its own slope: a device's
/// clock is never quite ours (a sound card's crystal, a sound server that counts its time in
/// rounded steps: hundreds of frames a minute apart), and a line at the mixer's nominal rate
/// would fall behind the device's own by that much. The fit weighs requests over about
/// <see cref="AverageSeconds"/>, so the scatter of single requests averages out. When the last
/// half second of requests is more than <see cref="SlipSeconds"/> off the line, the device
/// itself moved (an underrun, a server that changed its buffering), and the fit starts again
/// from there, beginning from the slope found so far: the device kept its clock. A request
/// that comes long after the one before (the whole process was stopped: a debugger, a
/// suspended machine) starts it again at once: the device ran out meanwhile and plays on from
/// there. The estimate never runs past the last frame the device was given, which it cannot
/// have played yet, so in the moments before the first request after such a stop it waits
/// where the device ran dry.
/// Fed from the device's thread and read from the game's: every member holds a lock.
/// </summary>
/// <param name="heardAfterRequestSeconds">How long after asking for a frame the device plays it.</param>
public sealed class DeviceTimeline(double heardAfterRequestSeconds = 0)
{
    const int Capacity = 256;
    const double Rate = AudioMixer.SampleRate;

    /// <summary>The time over which requests are weighed for the fit.</summary>
    public const double AverageSeconds = 20;

    /// <summary>The device's rate is taken to be within this fraction of the nominal rate.</summary>
    public const double MaxRateError = 0.005;

    /// <summary>
    /// Holds the slope of a fit over a short stretch near the one it began from (the nominal
    /// rate, or the slope before a slip): a fit over a few seconds of scattered requests could not
    /// tell the device's rate from that scatter. (The spread of request times, in seconds
    /// squared, below which the fitted slope counts for less than half.)
    /// </summary>
    const double SlopePriorSeconds2 = 1;

    /// <summary>The most a slope carried across a slip counts for, as a spread of request times (seconds squared).</summary>
    const double CarriedSlopeMaxSeconds2 = 100;

    /// <summary>Recent requests this far off the line, on average, mean the device slipped.</summary>
    public const double SlipSeconds = 0.003;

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
    // The fit, in seconds since the fit began (t - originSeconds) and frames off the nominal
    // rate from its first request (frame - originFrame - Rate * x): weighted means of both,
    // their weighted variance and covariance.
    double originSeconds;
    long originFrame;
    double meanX, meanY, varianceX, covarianceXY;
    double fitWeight;
    double slope;
    double averagedSeconds;
    // The slope the fit began from, and how much that counts for (see SlopePriorSeconds2).
    double priorSlope;
    double priorSpread = SlopePriorSeconds2;
    double usualInterval;
    long givenUpTo;

    /// <summary>How long after asking for a frame the device plays it.</summary>
    public double HeardAfterRequestSeconds { get; } = heardAfterRequestSeconds >= 0 && double.IsFinite(heardAfterRequestSeconds)
        ? heardAfterRequestSeconds
        : throw new ArgumentOutOfRangeException(nameof(heardAfterRequestSeconds), heardAfterRequestSeconds, "a lead of 0 s or more");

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
            bool afterStop = requests > 2 && interval > Math.Max(StopSeconds, StopFactor * usualInterval);
            if (requests == 2) usualInterval = interval;
            else if (!afterStop) usualInterval += (interval - usualInterval) * 0.05;
            if (requests == 1) BeginFit(seconds, firstFrame);
            else if (afterStop)
            {
                BeginFit(seconds, firstFrame);
                interval = 0; // the gap says nothing of the device's pace
                Slips++;
            }
            else if (averagedSeconds >= RecentSeconds && Math.Abs(RecentMiss(seconds)) > SlipSeconds * Rate)
            {
                // Start afresh from this request: the earlier ones describe where the device was.
                BeginFit(seconds, firstFrame);
                Slips++;
            }
            // Each request weighs as much as the time since the one before: a plain fit at first,
            // then one whose older requests fade over the averaging time.
            double step = Math.Clamp(interval, 0, 0.1);
            double fade = averagedSeconds >= AverageSeconds ? 1 - step / AverageSeconds : 1;
            averagedSeconds = Math.Min(averagedSeconds + step, AverageSeconds);
            AddToFit(seconds, firstFrame, Math.Max(step, FirstWeight), fade);
        }
    }

    /// <summary>The weight of the request a fit begins with, before any spacing is known.</summary>
    const double FirstWeight = 0.001;

    /// <summary>A fit from this request on; the slope so far carries over (the first time, the nominal rate's).</summary>
    void BeginFit(double seconds, long firstFrame)
    {
        if (requests > 1) priorSpread = Math.Min(CarriedSlopeMaxSeconds2, varianceX + priorSpread);
        priorSlope = slope;
        originSeconds = seconds;
        originFrame = firstFrame;
        meanX = meanY = varianceX = covarianceXY = fitWeight = 0;
        averagedSeconds = 0;
    }

    /// <summary>Weighs a request into the running means and (co)variance; older weight is scaled by <paramref name="fade"/> first.</summary>
    void AddToFit(double seconds, long firstFrame, double weight, double fade)
    {
        double x = seconds - originSeconds;
        double y = firstFrame - originFrame - Rate * x;
        fitWeight = fitWeight * fade + weight;
        double share = weight / fitWeight;
        double dx = x - meanX, dy = y - meanY;
        meanX += share * dx;
        meanY += share * dy;
        varianceX = (1 - share) * (varianceX + share * dx * dx);
        covarianceXY = (1 - share) * (covarianceXY + share * dx * dy);
        slope = Math.Clamp((covarianceXY + priorSlope * priorSpread) / (varianceX + priorSpread), -MaxRateError * Rate, MaxRateError * Rate);
    }

    /// <summary>The frame on the fitted line at <paramref name="seconds"/>.</summary>
    double FittedFrame(double seconds)
    {
        double x = seconds - originSeconds;
        return originFrame + Rate * x + meanY + slope * (x - meanX);
    }

    /// <summary>The device's rate as fitted, in frames a second.</summary>
    public double DeviceRate { get { lock (gate) return Rate + slope; } }

    /// <summary>The frame the device plays at <paramref name="seconds"/>; never less than before.</summary>
    public long PlayingAt(double seconds)
    {
        lock (gate)
        {
            if (count == 0) return lastEstimate;
            long estimate = Math.Min((long)Math.Floor(FittedFrame(seconds - HeardAfterRequestSeconds)), givenUpTo);
            lastEstimate = Math.Max(estimate, lastEstimate);
            return lastEstimate;
        }
    }

    /// <summary>How far the requests of the last half second (the newest at least) lie off the line, on average, in frames.</summary>
    double RecentMiss(double seconds)
    {
        double sum = 0;
        int n = 0;
        for (int i = newest; n < count; n++, i = i == 0 ? Capacity - 1 : i - 1)
        {
            if (n > 0 && times[i] < seconds - RecentSeconds) break;
            sum += frames[i] - FittedFrame(times[i]);
        }
        return sum / n;
    }
}
