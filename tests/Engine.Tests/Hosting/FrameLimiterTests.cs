/*
 * Checks when FrameLimiter lets a frame start, on a fake clock so that no real time passes. The
 * limiter receives three delegates, to read the time, to sleep and to spin; those and the test's
 * own additions to Now move the clock. The first WaitForNextFrame sets the starting point, and the
 * second shows the wait.
 */
namespace BeatRider.Engine.Tests;

public class FrameLimiterTests
{
    /// <summary>A clock that moves only when the limiter sleeps or spins, or the test says a frame took time.</summary>
    sealed class FakeClock
    {
        public double Now;
        public double Slept;
        public int Spins;
        public double Oversleep;

        /// <summary>
        /// Slept records what was asked for, while Now also gains the oversleep. A spin moves 0.1
        /// ms, so a start may overshoot its due time by about that much.
        /// </summary>
        public FrameLimiter Limiter(int fps) => new(() => Now, s => { Slept += s; Now += s + Oversleep; }, () => { Spins++; Now += 0.0001; })
        {
            FramesPerSecond = fps,
        };
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.0005)]
    [InlineData(0.0009)]
    public void A_frame_starts_when_due_after_sleeping_all_but_the_last_stretch(double oversleep)
    {
        var clock = new FakeClock { Oversleep = oversleep };
        var limiter = clock.Limiter(100);
        limiter.WaitForNextFrame();
        clock.Now += 0.003; // the frame's work

        limiter.WaitForNextFrame();

        // The frame is due at 0.010 and work ends at 0.003, leaving 0.007. Sleeping 0.006 keeps
        // 0.001 for spinning, enough to absorb an oversleep of 0.0009.
        Assert.Equal(0.006, clock.Slept, 9);
        Assert.InRange(clock.Now, 0.010, 0.0101);
    }

    [Fact]
    public void A_late_frame_starts_at_once_and_the_next_one_a_whole_period_after_it()
    {
        var clock = new FakeClock();
        var limiter = clock.Limiter(100);
        limiter.WaitForNextFrame();
        clock.Now += 0.025; // a stall

        limiter.WaitForNextFrame();
        Assert.Equal((0.025, 0.0), (clock.Now, clock.Slept));

        clock.Now += 0.001;
        limiter.WaitForNextFrame();
        // Due at 0.025 + 0.010, counted from the late start; the old rhythm would have given
        // 0.030.
        Assert.InRange(clock.Now, 0.035, 0.0351);
    }

    [Fact]
    public void Without_a_limit_frames_never_wait()
    {
        var clock = new FakeClock();
        var limiter = clock.Limiter(0);
        for (int i = 0; i < 3; i++)
        {
            limiter.WaitForNextFrame();
            clock.Now += 0.001;
        }
        Assert.Equal((0.0, 0), (clock.Slept, clock.Spins));
    }

    [Theory]
    [InlineData(null, 75, 75)]
    [InlineData(null, 0, FrameLimiter.FallbackFramesPerSecond)]
    [InlineData(0, 60, 0)]
    [InlineData(30, 144, 30)]
    public void The_setting_picks_the_displays_rate_a_fallback_a_number_or_no_limit(int? setting, int refreshRate, int expected) =>
        Assert.Equal(expected, FrameLimiter.FramesPerSecondFor(setting, refreshRate));
}
