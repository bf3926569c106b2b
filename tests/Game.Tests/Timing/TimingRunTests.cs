using System.Globalization;
using System.Text.RegularExpressions;

namespace BeatRider.Game.Tests;

public partial class TimingRunTests
{
    [GeneratedRegex(@" mean=([+-]\d+\.\d)ms spread=(\d+\.\d)ms$")]
    private static partial Regex TimingFields();

    [Theory]
    [InlineData("Level1", 20, 60)]   // side view, with holds
    [InlineData("Level1", -35, 144)]
    [InlineData("Level3", -30, 30)]  // seen from above
    public void Autoplay_with_an_offset_shows_that_offset_as_the_mean_within_a_frame(string scene, int offsetMs, int fps)
    {
        var level = LevelFile.Load(Path.Combine(LevelRun.ContentRoot, GameContent.LevelFolder, scene.ToLowerInvariant() + ".json"));
        var run = new LevelRun(scene, new GameOptions { Autoplay = AutoplayMode.Full, AutoplayOffsetMs = offsetMs });
        run.Host.FrameSeconds = 1f / fps;
        var summary = run.RunToEnd();

        Assert.NotNull(summary);
        Assert.Empty(run.Errors);
        // One timed press per note struck: a chord's once, a hold's at its start.
        var timing = run.Game.Timing;
        Assert.Equal(level.ParseChart().Count, timing.Count);
        double frameMs = 1000.0 / fps;
        var fields = TimingFields().Match(summary);
        Assert.True(fields.Success, summary);
        double mean = double.Parse(fields.Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.InRange(mean, offsetMs - frameMs, offsetMs + frameMs);
        Assert.InRange(double.Parse(fields.Groups[2].Value, CultureInfo.InvariantCulture), 0, frameMs);
    }

    [Fact]
    public void The_bar_follows_the_setting_at_once_also_paused_and_ticks_each_press_until_it_fades()
    {
        var level = TestLevels.Make(chart: ["8:0"]);
        var run = new LevelRun(level, skipTutorial: true);
        run.StartPlaying();
        var bar = run.Runtime.FindFirst<HitErrorBar>()!;
        run.Host.Step();
        Assert.True(bar.Shown);

        run.Runtime.Settings.ChangeGame(v => v with { ShowHitErrorBar = false });
        run.Host.Step();
        Assert.False(bar.Shown);
        run.Game.TogglePauseMenu();
        run.Runtime.Settings.ChangeGame(v => v with { ShowHitErrorBar = true });
        run.Host.Step();
        Assert.True(bar.Shown);
        run.Game.TogglePauseMenu();
        Assert.True(run.Host.StepUntil(() => run.Runtime.Time.TimeScale == 1, 10)); // the resume countdown

        run.PressAt(new LevelGeometry(level).XOfBeat(8));
        Assert.Equal(1f, run.Game.perfectHits);
        Assert.Equal(1, bar.VisibleTicks);
        double struck = run.Runtime.Time.TimeAsDouble;
        Assert.True(run.Host.StepUntil(() => bar.VisibleTicks == 0, 10));
        Assert.InRange(run.Runtime.Time.TimeAsDouble - struck, HitErrorBar.FadeSeconds - 0.1, HitErrorBar.FadeSeconds + 0.1);
    }
}
