namespace BeatRider.Engine;

/// <summary>
/// The clock of a level's play, in seconds. While the music it follows sounds, it runs with the
/// music as the listener hears it (the output's heard frame, less the player's audio offset);
/// before the music starts, after it ends, and when nothing is followed, it runs on scaled game
/// time, so a lead-in and a pause behave as everything else on scaled time does.
/// <para>The heard position moves on with the real clock between device reports, so the clock
/// moves with it frame by frame, starting and stopping with the music. Where the position
/// jumps (the estimate of the device's timing is corrected) the clock does not: it eases the
/// jump in with a time constant that does not depend on the frame rate, and takes a jump past
/// <see cref="SnapSeconds"/> at once. It never runs backwards: a clock ahead of the music waits
/// for it. Positions that depend on time are computed from <see cref="Time"/> (double), never
/// summed frame by frame in floats.</para>
/// </summary>
public sealed class MusicClock
{
    /// <summary>A difference from the music larger than this is taken in one step.</summary>
    public const double SnapSeconds = 0.010;

    /// <summary>How fast a smaller difference fades: about 63 % of it in this time.</summary>
    public const double EaseSeconds = 0.080;

    const double ReadingSlack = 0.005;

    /// <summary>
    /// A start this near the clip's top (the rider a step past the trigger, the player's audio
    /// offset) plays the clip from its first sample, so its first note keeps its attack; the
    /// clock, then ahead of the music by that much and the output's lead, eases back to it over
    /// <see cref="StartEaseSeconds"/> instead of stopping.
    /// </summary>
    public const double FromTopSeconds = 0.1;

    /// <summary>How fast the difference left by a start from the top fades.</summary>
    public const double StartEaseSeconds = 0.25;

    bool easingStart;

    AudioVoice? music;
    int cue;
    double cueClock;
    double cueOffset;
    double cueStart;
    double lastTarget = double.NaN;
    double eased;

    /// <summary>Seconds on the level's clock as of this frame.</summary>
    public double Time { get; private set; }

    /// <summary>How far <see cref="Time"/> moved this frame.</summary>
    public double DeltaTime { get; private set; }

    /// <summary>Where the followed music is as the player hears it this frame, in seconds of the clip; NaN when none is followed.</summary>
    public double HeardPosition { get; private set; } = double.NaN;

    /// <summary>True while the clock runs with the music rather than on game time.</summary>
    public bool FollowingMusic { get; private set; }

    /// <summary>Seconds by which the sound reaches the player late (speakers, headphones); from the settings.</summary>
    public double OffsetSeconds { get; set; }

    /// <summary>
    /// Seconds of the level's clock per second heard: below 1 while practising on a slowed clip,
    /// whose every second holds only this much of the song. The clock stays in song seconds, so
    /// everything timed by it (the road, the notes, the judgement windows) slows with the music.
    /// </summary>
    public double Rate
    {
        get => rate;
        set
        {
            if (!(value > 0 && value <= 1)) throw new ArgumentOutOfRangeException(nameof(value), value, "a rate above 0, at most 1");
            rate = value;
        }
    }

    double rate = 1;

    /// <summary>
    /// Starts <paramref name="source"/> so that the player hears it at <paramref name="position"/>
    /// seconds at this frame's <see cref="Time"/>, and follows it from now on.
    /// </summary>
    public void Start(AudioSource source, double position)
    {
        ArgumentNullException.ThrowIfNull(source);
        var voice = source.Voice;
        // The clip is slowed by the rate: a song position lies 1 / rate as far into it.
        double clipPosition = position / rate;
        double from = Math.Max(0, clipPosition + OffsetSeconds);
        easingStart = from <= FromTopSeconds;
        // Otherwise begin the clip as far further in as the sound reaches the player late (and the
        // output renders ahead): heard, it is on time.
        int frame = easingStart ? voice.PlayWithoutCatchUp(0) : voice.PlayFrom(from);
        music = voice;
        cue = voice.Cue;
        // This frame's time belongs to the clip frame it starts from, heard offset late.
        cueClock = Time + ((double)frame / AudioMixer.SampleRate - clipPosition - OffsetSeconds) * rate;
        cueOffset = OffsetSeconds;
        cueStart = (double)frame / AudioMixer.SampleRate;
        // Where the music stands as heard now (short of the cue by the output's lead, for a start
        // from the top): the clock eases in its difference from there.
        long heardNow = voice.ReadHeard(voice.Mixer?.HeardFrame ?? 0).ElapsedFrames;
        lastTarget = cueClock + (double)heardNow / AudioMixer.SampleRate * rate;
        eased = Time - lastTarget;
    }

    /// <summary>Forgets the followed music; the clock runs on game time.</summary>
    public void Release()
    {
        music = null;
        lastTarget = double.NaN;
        FollowingMusic = false;
        HeardPosition = double.NaN;
    }

    /// <summary>Called once a frame after the output has reported what the listener hears.</summary>
    internal void Advance(double realSeconds, double scaledSeconds, long heardFrame)
    {
        double previous = Time;
        if (music is { } voice && voice.Mixer is not null && voice.Cue == cue)
        {
            var heard = voice.ReadHeard(heardFrame);
            FollowingMusic = !heard.Ended;
            if (FollowingMusic)
            {
                HeardPosition = cueStart + (double)heard.ElapsedFrames / AudioMixer.SampleRate - OffsetSeconds;
                double target = cueClock + ((double)heard.ElapsedFrames / AudioMixer.SampleRate - (OffsetSeconds - cueOffset)) * rate;
                Time = Follow(previous, target, realSeconds * rate);
            }
            else
            {
                Release();
                Time = previous + scaledSeconds * rate;
            }
        }
        else
        {
            Release();
            Time = previous + scaledSeconds * rate;
        }
        DeltaTime = Time - previous;
    }

    /// <summary>
    /// One step with the music. Moving on by up to about the frame's real time is the music
    /// playing or stopping (the device is read a moment after the frame's time was taken, so
    /// allow twice the frame and a little); anything else is a jump of the estimate, kept as the
    /// eased difference <see cref="eased"/> that fades, or dropped when it is larger than the snap.
    /// </summary>
    double Follow(double previous, double target, double frameSeconds)
    {
        if (double.IsNaN(lastTarget)) eased = previous - target;
        else
        {
            double moved = target - lastTarget;
            eased -= moved - Math.Clamp(moved, 0, 2 * frameSeconds + ReadingSlack);
            eased *= Math.Exp(-frameSeconds / (easingStart ? StartEaseSeconds : EaseSeconds));
        }
        lastTarget = target;
        if (easingStart && Math.Abs(eased) < 0.0005) easingStart = false;
        if (Math.Abs(eased) > (easingStart ? FromTopSeconds + 0.1 : SnapSeconds)) eased = 0;
        double next = Math.Max(previous, target + eased);
        eased = next - target;
        return next;
    }
}
