namespace BeatRider.Engine;

/// <summary>How a clip is slowed: keeping its pitch (time-stretched), or like tape played slower (lower in pitch).</summary>
public enum RateMode { KeepPitch, ChangePitch }

/// <summary>
/// A clip played slower than written, for practising: the rate is the clip's seconds per
/// second heard, from <see cref="Slowest"/> to 1 (the game offers steps of <see cref="Step"/>).
/// The slowed clip is 1 / rate as long as the clip, whichever the mode.
/// </summary>
public static class PlaybackRate
{
    public const double Slowest = 0.5;
    public const double Step = 0.05;

    public static bool IsValid(double rate) => rate is >= Slowest and <= 1;

    /// <summary>The clip slowed to <paramref name="rate"/>; the clip itself at rate 1. Works on the calling thread: see <see cref="SlowingJob"/> for the background.</summary>
    /// <param name="progress">Called with the fraction done, 0..1, now and then (on the calling thread).</param>
    /// <exception cref="ArgumentOutOfRangeException">The rate is outside <see cref="Slowest"/>..1.</exception>
    /// <exception cref="OperationCanceledException">The token was cancelled.</exception>
    public static AudioClip Slow(AudioClip clip, double rate, RateMode mode, Action<double>? progress = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsValid(rate)) throw new ArgumentOutOfRangeException(nameof(rate), rate, $"a playback rate from {Slowest} to 1");
        if (rate == 1)
        {
            progress?.Invoke(1);
            return clip;
        }
        float[] samples = mode == RateMode.KeepPitch
            ? WsolaStretcher.Stretch(clip.Samples, clip.Channels, clip.SampleRate, rate, progress, cancel)
            : LinearResampler.Resample(clip.Samples, clip.Channels, rate, (int)Math.Round(clip.FrameCount / rate));
        if (mode == RateMode.ChangePitch) progress?.Invoke(1);
        return new AudioClip($"{clip.Name} at {rate:0.##}", samples, clip.Channels, clip.SampleRate);
    }
}
