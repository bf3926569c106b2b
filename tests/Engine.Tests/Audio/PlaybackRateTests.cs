/*
 * Slows generated clips through PlaybackRate.Slow and SlowingJob and measures the samples that
 * come back. Tones and Frequency go together: one writes a known pitch into each channel, the
 * other reads it back from the slowed clip. Timing is checked separately with short bursts, whose
 * onsets must move to their old time divided by the rate. The remaining tests cover the limits of
 * the rate, the empty clip, and a job's completion and cancellation.
 */
namespace BeatRider.Engine.Tests.Audio;

/// <summary>Clips slowed for practice, measured on the slowed samples.</summary>
public sealed class PlaybackRateTests
{
    const int Rate = Signals.Rate;

    /// <summary>A sine in each channel, 440 Hz on the left and 660 Hz on the right when stereo.</summary>
    static AudioClip Tones(int channels, double seconds)
    {
        int frames = (int)(seconds * Rate);
        var samples = new float[frames * channels];
        for (int f = 0; f < frames; f++)
            for (int c = 0; c < channels; c++)
                samples[f * channels + c] = (float)(0.5 * Math.Sin(2 * Math.PI * (440 + 220 * c) * f / Rate));
        return new AudioClip("tones", samples, channels, Rate);
    }

    /// <summary>Frequency of one channel by its rising zero crossings, away from the ends.</summary>
    static double Frequency(AudioClip clip, int channel)
    {
        var s = clip.Samples;
        int from = clip.FrameCount / 10, to = clip.FrameCount - clip.FrameCount / 10;
        // The first crossing only marks the start, so crossings counts whole periods. Crossings at
        // frames 100, 200 and 300 give 2 periods over 200 frames, a frequency of Rate / 100.
        int first = -1, last = -1, crossings = 0;
        for (int f = from + 1; f < to; f++)
        {
            if (!(s[(f - 1) * clip.Channels + channel] < 0 && s[f * clip.Channels + channel] >= 0)) continue;
            if (first < 0) first = f;
            else crossings++;
            last = f;
        }
        return crossings * (double)Rate / (last - first);
    }

    [Theory]
    [InlineData(0.75, 1, RateMode.KeepPitch)]
    [InlineData(0.75, 2, RateMode.KeepPitch)]
    [InlineData(0.5, 2, RateMode.KeepPitch)]
    [InlineData(0.95, 1, RateMode.KeepPitch)]
    [InlineData(0.75, 2, RateMode.ChangePitch)]
    [InlineData(0.5, 1, RateMode.ChangePitch)]
    public void A_slowed_clip_lasts_one_over_the_rate_and_keeps_its_pitch_unless_told_to_change_it(double rate, int channels, RateMode mode)
    {
        var clip = Tones(channels, 3);
        var slowed = PlaybackRate.Slow(clip, rate, mode);

        Assert.Equal(clip.LengthSeconds / rate, slowed.LengthSeconds, 0.002);
        Assert.Equal((channels, Rate), (slowed.Channels, slowed.SampleRate));
        // At 0.75 with ChangePitch, 440 Hz should come out as 330 Hz and 660 Hz as 495 Hz; with
        // KeepPitch both stay as they were.
        double pitch = mode == RateMode.KeepPitch ? 1 : rate;
        for (int c = 0; c < channels; c++)
        {
            double expected = (440 + 220 * c) * pitch;
            Assert.InRange(Frequency(slowed, c), expected * 0.99, expected * 1.01);
        }
    }

    [Theory]
    [InlineData(0.75)]
    [InlineData(0.5)]
    public void What_was_at_t_seconds_sounds_at_t_over_the_rate(double rate)
    {
        // Bursts of 50 ms every half second, over silence.
        int frames = 4 * Rate;
        var samples = new float[frames];
        for (int f = 0; f < frames; f++)
            if (f % (Rate / 2) < Rate / 20) samples[f] = (float)(0.8 * Math.Sin(2 * Math.PI * 880 * f / Rate));
        var slowed = PlaybackRate.Slow(new AudioClip("bursts", samples, 1, Rate), rate, RateMode.KeepPitch);

        var s = slowed.Samples;
        // Starts at burst 1 because the search below begins 50 ms before the expected onset, which
        // for burst 0 would be a negative index.
        for (int burst = 1; burst < 8; burst++)
        {
            int expected = (int)(burst * 0.5 / rate * Rate);
            // Begins in the silence between bursts. If no sample reaches 0.2, the search stops at
            // the end of the clip and the range check fails.
            int onset = expected - Rate / 20;
            while (onset < s.Length && MathF.Abs(s[onset]) < 0.2f) onset++;
            // Within the join search's reach and a piece's rise.
            Assert.InRange((onset - expected) / (double)Rate, -0.012, 0.030);
        }
    }

    [Fact]
    public void Rate_one_is_the_clip_itself_and_rates_outside_the_range_are_refused()
    {
        var clip = Tones(1, 0.2);
        Assert.Same(clip, PlaybackRate.Slow(clip, 1, RateMode.KeepPitch));
        Assert.Throws<ArgumentOutOfRangeException>(() => PlaybackRate.Slow(clip, 0.45, RateMode.KeepPitch));
        // NaN is false in every ordered comparison, so a plain test for too low or too high would
        // let it through. The refusal must come from Start itself, not later from the job.
        Assert.Throws<ArgumentOutOfRangeException>(() => SlowingJob.Start(clip, double.NaN, RateMode.ChangePitch));
        Assert.Equal(0, PlaybackRate.Slow(new AudioClip("empty", [], 2, Rate), 0.5, RateMode.KeepPitch).FrameCount);
    }

    [Fact]
    public void A_job_slows_off_the_frame_thread_with_its_progress_and_can_be_cancelled()
    {
        using var job = SlowingJob.Start(Tones(2, 2), 0.8, RateMode.KeepPitch);
        var done = job.Wait();
        Assert.True(job.IsDone);
        Assert.Equal(2 / 0.8, done!.LengthSeconds, 0.002);
        Assert.Equal(1, job.Progress);

        // Cancelled once it has begun, long before its end.
        using var cancelled = SlowingJob.Start(Tones(2, 60), 0.5, RateMode.KeepPitch);
        // Waiting for IsDone as well keeps this from spinning for ever should the job end without
        // any progress being seen.
        SpinWait.SpinUntil(() => cancelled.Progress > 0 || cancelled.IsDone);
        cancelled.Cancel();
        // Cancelling is not a failure: Wait returns null without throwing, and Error stays null.
        Assert.Null(cancelled.Wait());
        Assert.True(cancelled.IsDone && cancelled.IsCancelled);
        Assert.Null(cancelled.Error);
    }
}
