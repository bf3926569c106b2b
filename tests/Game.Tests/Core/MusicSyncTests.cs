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
        // The music plays from its first sample; a rider a step past the trigger eases onto it.
        Assert.InRange(music.Time, 0, frameSeconds + 0.0001);
        double start = run.Runtime.Time.UnscaledTimeAsDouble;
        float lastX = run.WeaponX;
        double startDifference = Math.Abs(music.Time - (run.WeaponX - geo.BeatZeroX) / geo.RiderSpeed);
        Assert.InRange(startDifference, 0, 3 * frameSeconds);
        while (run.Runtime.Time.UnscaledTimeAsDouble < start + 2)
        {
            run.Host.Step();
            Assert.True(run.WeaponX > lastX, "the rider stood still");
            lastX = run.WeaponX;
            // Where the weapon point is, the beat the music should be on.
            double expected = (run.WeaponX - geo.BeatZeroX) / geo.RiderSpeed;
            // The start leaves the rider ahead of the music by a step or two; that only shrinks.
            double within = run.Runtime.Time.UnscaledTimeAsDouble < start + 1 ? startDifference + 0.001 : 0.002;
            Assert.InRange(music.Time - expected, -within, within);
        }
    }

    [Theory]
    [InlineData(1 / 20f, false)]
    [InlineData(1 / 144f, true)]
    public void Over_the_whole_of_level_one_the_music_and_the_rider_stay_in_step_and_no_note_is_missed(float frameSeconds, bool allPerfect)
    {
        var run = new LevelRun("Level1", new GameOptions { Autoplay = AutoplayMode.Full });
        run.Host.FrameSeconds = frameSeconds;
        var geo = new LevelGeometry(LevelFile.Load(Path.Combine(LevelRun.ContentRoot, GameContent.LevelFolder, "level1.json")));
        var music = run.Game.mainMusic;
        Assert.True(run.Host.StepUntil(() => music.IsPlaying, 60));
        double worst = 0, settled = run.Runtime.Time.UnscaledTimeAsDouble + 1; // once the start has eased in
        string? summary = null;
        while (summary is null && run.Runtime.Time.UnscaledTimeAsDouble < 300)
        {
            run.Host.Step();
            if (music.IsPlaying && run.Runtime.Time.UnscaledTimeAsDouble > settled) worst = Math.Max(worst, Math.Abs(music.Time - (run.WeaponX - geo.BeatZeroX) / geo.RiderSpeed));
            summary = RunReport.Summary(run.Runtime);
        }
        Assert.InRange(worst, 0, 0.002);
        // At 20 fps a frame moves the rider 0.2 units, more than the perfect window's half width.
        Assert.StartsWith(allPerfect ? "cleared: normal=0 good=0 perfect=" : "cleared: normal=0 ", summary);
        Assert.Contains("missed=0", summary);
    }
}

public class MusicSyncAcrossControlsTests
{
    static double Drift(LevelRun run, LevelGeometry geo) =>
        run.Game.mainMusic.Time - (run.WeaponX - geo.BeatZeroX) / geo.RiderSpeed;

    /// <summary>The music has just started: the clock eases onto it from the clip's first sample.</summary>
    static void SettleAndStepInStep(LevelRun run, LevelGeometry geo, double seconds)
    {
        run.Host.StepSeconds(1);
        StepInStep(run, geo, seconds);
    }

    static void StepInStep(LevelRun run, LevelGeometry geo, double seconds)
    {
        double end = run.Runtime.Time.UnscaledTimeAsDouble + seconds;
        while (run.Runtime.Time.UnscaledTimeAsDouble < end)
        {
            run.Host.Step();
            Assert.InRange(Drift(run, geo), -0.002, 0.002);
        }
    }

    [Fact]
    public void Pause_resume_restart_and_the_lose_screen_keep_the_music_and_the_rider_together()
    {
        // The note early enough that a restart straight into play starts the 16 s of music well before its end.
        var level = TestLevels.Make(chart: ["12:0"], endBeat: 60);
        var geo = new LevelGeometry(level);
        var run = new LevelRun(level, skipTutorial: true);
        run.StartPlaying();
        Assert.True(run.Host.StepUntil(() => run.Game.mainMusic.IsPlaying, 10));
        SettleAndStepInStep(run, geo, 2);

        run.Game.TogglePauseMenu();
        run.Host.Step();
        float pausedAt = run.WeaponX;
        double musicAt = run.Game.mainMusic.Time;
        run.Host.StepSeconds(3);
        Assert.Equal((pausedAt, musicAt), (run.WeaponX, run.Game.mainMusic.Time));
        run.Game.TogglePauseMenu();
        StepInStep(run, geo, 2);

        var before = run.Game;
        run.Game.RestartGame();
        Assert.True(run.Host.StepUntil(() => GameManager.instance != before, 10));
        // Straight into play: the ride goes on at once, and the music with it.
        Assert.True(run.Host.StepUntil(() => run.Game.mainMusic.IsPlaying, 10));
        SettleAndStepInStep(run, geo, 2);

        run.Rider.TriggerLoseScenario();
        run.Host.Step();
        float lostAt = run.WeaponX;
        run.Host.StepSeconds(1);
        Assert.False(run.Game.mainMusic.IsPlaying);
        Assert.Equal(lostAt, run.WeaponX);
        Assert.False(run.Runtime.MusicClock.FollowingMusic);
    }
}
