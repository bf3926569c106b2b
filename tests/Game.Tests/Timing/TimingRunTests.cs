using System.Globalization;
using System.Text.RegularExpressions;
using BeatRider.Engine;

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

    [Theory]
    [InlineData("default")]
    [InlineData("highContrast")]
    [InlineData("colourBlindSafe")]
    public void The_bar_and_the_results_histogram_colour_each_window_as_the_palette_colours_its_judgement(string name)
    {
        var palette = NotePalette.Named(name)!;
        // Normal, good and perfect, as their words and their notes are drawn.
        var (normal, good, perfect) = (palette.DrawnAs(NotePalette.JudgementColours[0]), palette.DrawnAs(NotePalette.JudgementColours[1]), palette.DrawnAs(NotePalette.JudgementColours[2]));
        var level = TestLevels.Make(chart: ["8:0"], endBeat: 12);
        var run = new LevelRun(level, skipTutorial: true);
        run.StartPlaying();
        // Chosen in the ride, from the pause menu's settings: the bar follows at once.
        run.Runtime.Settings.ChangeAccessibility(v => v with { Palette = NotePalette.Default == palette ? NotePalette.HighContrast.Name : NotePalette.Default.Name });
        run.Runtime.Settings.ChangeAccessibility(v => v with { Palette = name });
        var bar = run.Runtime.FindFirst<HitErrorBar>()!;
        ShadeOf(normal, bar.normalBand.Color);
        ShadeOf(good, bar.goodBand.Color);
        ShadeOf(perfect, bar.perfectBand.Color);
        var windows = bar.windows;
        TintOf(perfect, bar.TickColour(0));
        TintOf(good, bar.TickColour(-(windows.Perfect + windows.Good) / 2));
        TintOf(normal, bar.TickColour((windows.Good + windows.Normal) / 2));

        Assert.NotNull(run.RunToEnd(60));
        var chart = run.Runtime.FindFirst<TimingSummary>()!;
        run.Host.Step();
        // Early to late: normal, good, perfect in the middle, good, normal.
        Assert.Equal([normal, good, perfect, good, normal], chart.bars.Select(b => b.Color).Where((c, i) => i == 0 || c != chart.bars[i - 1].Color));
    }

    /// <summary>A darker shade of the colour: on the way from black to it.</summary>
    static void ShadeOf(Color colour, Color shade) => OnTheWay(new Color(0, 0, 0), colour, shade);

    /// <summary>The colour mixed with white: on the way from white to it.</summary>
    static void TintOf(Color colour, Color tint) => OnTheWay(Color.White, colour, tint);

    /// <summary>The mix lies on the straight way between the two colours, short of both ends (at the start when they are one).</summary>
    static void OnTheWay(Color from, Color to, Color mix)
    {
        float[] a = [from.R, from.G, from.B], b = [to.R, to.G, to.B], m = [mix.R, mix.G, mix.B];
        int widest = 0;
        for (int i = 1; i < 3; i++) if (MathF.Abs(b[i] - a[i]) > MathF.Abs(b[widest] - a[widest])) widest = i;
        float t = MathF.Abs(b[widest] - a[widest]) < 1e-3f ? 0 : (m[widest] - a[widest]) / (b[widest] - a[widest]);
        if (t != 0) Assert.InRange(t, 0.2f, 0.9f);
        for (int i = 0; i < 3; i++) Assert.Equal(a[i] + t * (b[i] - a[i]), m[i], 0.01f);
    }
}
