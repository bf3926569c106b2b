/*
 * Checks that the music's clock follows the rider's position for 300 frames at three frame rates.
 * Distance past beat zero divided by rider speed gives the expected time in seconds.
 */
namespace BeatRider.Game.Tests;

public class MusicSyncTests
{
    [Theory]
    [InlineData(1 / 60f)]
    [InlineData(1 / 144f)]
    [InlineData(1 / 37f)]
    public void The_music_plays_in_step_with_the_riders_position_from_its_start(float frameSeconds)
    {
        var level = TestLevels.Make(chart: ["30:0"]);
        var run = new LevelRun(level, skipTutorial: true);
        run.Host.FrameSeconds = frameSeconds;
        run.StartPlaying();
        var geo = new LevelGeometry(level);
        var music = run.Game.mainMusic;
        Assert.True(run.Host.StepUntil(() => music.IsPlaying, 10));
        for (int i = 0; i < 300; i++)
        {
            run.Host.Step();
            // Where the weapon point is, the beat the music should be on.
            double expected = (run.WeaponX - geo.BeatZeroX) / geo.RiderSpeed;
            // Two milliseconds is well under one frame, which lasts about 7 ms even at 144 Hz.
            Assert.InRange(music.Time - expected, -0.002, 0.002);
        }
    }
}
