namespace BeatRider.Game.Tests;

public class ReplayPlaybackTests
{
    /// <summary>The level clock summed over the frames of a ride that began <paramref name="startedAt"/> seconds in.</summary>
    static double ClockAfter(int frames, double startedAt)
    {
        double t = startedAt;
        for (int i = 0; i < frames; i++) t += 1.0 / 60;
        return t - startedAt;
    }

    [Fact]
    public void A_command_is_due_on_the_frame_that_made_it_though_the_replays_clock_sums_a_hair_short()
    {
        // The ride's clock and the replay's clock take the same steps from different starts (a
        // tutorial first, say), and their sums part in the last bits.
        double ridden = ClockAfter(566, startedAt: 2.35), replayed = ClockAfter(566, startedAt: 0);
        Assert.NotEqual(ridden, replayed);
        double early = Math.Min(ridden, replayed), late = Math.Max(ridden, replayed);
        var replay = new Replay("Level1", "Level1", "x", DateTimeOffset.UnixEpoch, null,
            [new RiderEvent(late, RiderCommand.Up), new RiderEvent(late + 1.0 / 60, RiderCommand.Strike)]);
        var playback = new ReplayPlayback(replay);

        Assert.True(playback.TryNext(early, out var due));
        Assert.Equal(RiderCommand.Up, due.Command);
        // The next frame's command waits for its frame.
        Assert.False(playback.TryNext(early, out _));
        Assert.True(playback.TryNext(early + 1.0 / 60, out due));
        Assert.Equal(RiderCommand.Strike, due.Command);
    }
}
