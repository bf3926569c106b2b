using System.Text.RegularExpressions;
using BeatRider.Engine;

namespace BeatRider.Game.Tests;

public sealed class PracticeSectionTests : IDisposable
{
    readonly TempDataFolder folder = new();

    public void Dispose() => folder.Dispose();

    static LevelFile Level1 => LevelFile.Load(Path.Combine(LevelRun.ContentRoot, GameContent.LevelFolder, "level1.json"));

    static IReadOnlyList<SectionMark> Level1Music(Runtime rt) => new GameContent(rt).MusicSections("music/level1")!;

    /// <summary>Hits a run of these notes counts, a chord once and a hold by its two ends.</summary>
    static int Hits(IEnumerable<ChartNote> notes) => notes.Sum(n => n.IsHold ? 2 : 1);

    [Fact]
    public void Sections_are_the_musics_own_on_the_levels_bars_or_every_eight_bars_and_only_those_with_notes_are_offered()
    {
        var rt = new LevelRun("MainMenu").Runtime;
        var level1 = new LevelSections(Level1, Level1Music(rt));
        // The one-bar ending joins the finale.
        Assert.Equal(["start", "verse, bar 5", "chorus, bar 13", "verse, bar 21", "chorus, bar 29", "finale, bar 37"], level1.Choices.Select(s => s.Label));
        Assert.Equal((48f, 80f), (level1.Choices[2].StartBeat, level1.Choices[2].EndBeat));
        Assert.Equal(184f, level1.Choices[^1].EndBeat);

        // A level whose music marks nothing: every eight bars, but not the stretch without a note.
        var plain = new LevelSections(TestLevels.Make(chart: ["4:0", "70:1"], endBeat: 100), null);
        Assert.Equal([1, 9, 17, 25], plain.All.Select(s => s.FirstBar));
        Assert.Equal(["start", "bar 17"], plain.Choices.Select(s => s.Label));
        // A bar inside a section starts there and keeps the section's end.
        Assert.Equal(new PracticeSection("", 11, 40, 64), plain.From(11));
        Assert.Throws<InvalidDataException>(() => plain.From(26));
    }

    [Fact]
    public void From_a_section_at_three_quarters_autoplay_clears_it_with_every_note_perfect_and_nothing_before_it_judged()
    {
        var level = Level1;
        const int bar = 37;
        float start = (bar - 1) * LevelSections.BeatsPerBar;
        var played = level.ParseChart().Where(n => n.Beat >= start).ToList();
        var run = new LevelRun("Level1", new GameOptions { Autoplay = AutoplayMode.Full }, practice: new PracticeRun(0.75, RateMode.KeepPitch, bar));
        var geo = new LevelGeometry(level);

        // Straight into play from the lead-in: no tutorial, and no note of the bars before.
        run.Host.Step();
        Assert.True(run.Game.startPlaying);
        Assert.All(run.Runtime.FindAll<NodeObject>(), n => Assert.True(n.Transform.Position.X >= geo.XOfBeat(start)));
        Assert.InRange(run.WeaponX, geo.XOfBeat(start - 2 * LevelSections.BeatsPerBar) - 0.5f, geo.XOfBeat(start - 2 * LevelSections.BeatsPerBar) + 0.5f);
        run.Host.StepSeconds(1);
        MusicAgreesWithTheRoad(run, geo, 0.75);
        Assert.Equal("PRACTICE ×0.75 · finale, bar 37", run.Runtime.FindByName("PracticeBadge")!.GetComponent<UIText>()!.Text);

        var summary = run.RunToEnd(200);
        Assert.Empty(run.Errors);
        Assert.Matches("^" + Regex.Escape($"cleared: normal=0 good=0 perfect={Hits(played)} missed=0"), summary);
    }

    [Theory]
    // The first section: its lead-in lies before the music's start, so each turn starts the music again at its trigger.
    [InlineData(1, "start")]
    // A middle one, with holds and chords: the music is cued back to the lead-in at each turn.
    [InlineData(13, "chorus, bar 13")]
    public void A_loop_goes_round_its_section_with_fresh_notes_until_switched_off_and_the_results_count_every_pass(int bar, string label)
    {
        var level = Level1;
        var rt0 = new LevelRun("MainMenu").Runtime;
        var section = new LevelSections(level, Level1Music(rt0)).From(bar);
        int hits = Hits(level.ParseChart().Where(n => section.Keeps(n, loop: true)));
        var run = new LevelRun("Level1", new GameOptions { Autoplay = AutoplayMode.Full }, skipTutorial: true, practice: new PracticeRun(0.75, RateMode.KeepPitch, bar, Loop: true));
        var rt = run.Runtime;
        var geo = new LevelGeometry(level);
        var loop = rt.FindFirst<SectionLoop>()!;

        Assert.True(run.Host.StepUntil(() => loop.Pass == 2, 120));
        // Back in the lead-in: the music follows from the turn, or from its start for the first section.
        Assert.True(run.Host.StepUntil(() => rt.MusicClock.FollowingMusic, 10));
        run.Host.StepSeconds(1);
        MusicAgreesWithTheRoad(run, geo, 0.75);
        Assert.True(run.Host.StepUntil(() => loop.Pass == 3, 120));
        Assert.Equal($"PRACTICE ×0.75 · {label}\npass 3 · last pass 100%", rt.FindByName("PracticeBadge")!.GetComponent<UIText>()!.Text);
        for (int pass = 1; pass <= 2; pass++)
            Assert.Equal(1, rt.Log.Count($"practice loop: pass {pass} of {label}: normal=0 good=0 perfect={hits} missed=0"));

        // Switched off in the pause menu, the pass under way is the last: its end shows the results.
        TapEscape(run);
        run.Host.ClickButton("PracticeLoop");
        Assert.Equal("Loop: off", rt.FindByName("PracticeLoop")!.GetComponentInChildren<UIText>()!.Text);
        TapEscape(run);
        var summary = run.RunToEnd(120);
        Assert.Empty(run.Errors);
        Assert.Equal(3, loop.Pass);
        Assert.Matches("^" + Regex.Escape($"cleared: normal=0 good=0 perfect={3 * hits} missed=0"), summary);
    }

    [Fact]
    public void Each_pass_of_a_loop_on_the_boss_level_meets_the_boss_and_its_horde_as_the_first_pass_did()
    {
        // The chorus holds two of the explosions, enough to wear the boss down and thin the horde.
        var run = new LevelRun("Level3", new GameOptions { Autoplay = AutoplayMode.Full }, skipTutorial: true, practice: new PracticeRun(1, RateMode.KeepPitch, 13, Loop: true));
        var rt = run.Runtime;
        var loop = rt.FindFirst<SectionLoop>()!;
        var zombies = rt.FindByName("Zombies")!;
        run.Host.Step();
        (float Health, float Gap, int Zombies) Boss() =>
            (BossCharacter.instance.CurrentHealth, BossCharacter.instance.Front.Transform.LocalPosition.Y, zombies.Children.Count);
        var first = Boss();

        var worn = first;
        Assert.True(run.Host.StepUntil(() =>
        {
            if (loop.Pass == 1) worn = Boss();
            return loop.Pass == 2;
        }, 120));
        Assert.True(worn.Health < first.Health && worn.Zombies < first.Zombies && worn.Gap != first.Gap, $"pass 1 ended with {worn}, began with {first}");
        run.Host.Step(); // what the turn took away is gone at the frame's end
        Assert.Equal(first, Boss());
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_level_select_shows_on_each_thumbnail_the_section_it_would_start_from_and_rides_the_one_chosen_round_its_loop()
    {
        var run = new LevelRun("MainMenu");
        var rt = run.Runtime;
        run.Host.Step();
        rt.FindFirst<MainMenuManager>()!.MoveToLevelSelect();
        run.Host.StepSeconds(1);
        string Label(string button) => rt.FindByName(button)!.GetComponentInChildren<UIText>()!.Text;
        string? From(string level) => rt.FindByName(level)!.FindDescendant("PracticeFrom") is { ActiveSelf: true } band ? band.GetComponentInChildren<UIText>()!.Text : null;
        Assert.Equal(("Practice: off", "Section: start", "Loop: off"), (Label("PracticeRate"), Label("PracticeSection"), Label("PracticeLoop")));
        Assert.Null(From("Level Level1"));

        // Choosing a section turns practice on; each level starts from its own fourth section.
        for (int i = 0; i < 3; i++) run.Host.ClickButton("PracticeSection");
        Assert.Equal(("Practice: ×1.00", "Section: 4th"), (Label("PracticeRate"), Label("PracticeSection")));
        Assert.Equal(("from verse, bar 21", "from break, bar 21"), (From("Level Level1"), From("Level Level2")));
        run.Host.ClickButton("PracticeLoop");
        Assert.Equal(("Loop: on", "loop verse, bar 21"), (Label("PracticeLoop"), From("Level Level1")));

        run.Host.ClickButton("Level Level1");
        rt.FindFirst<MainMenuManager>()!.Slowing?.Wait();
        Assert.True(run.Host.StepUntil(() => rt.FindFirst<GameManager>() is not null, 10));
        Assert.Equal(new PracticeRun(1, RateMode.KeepPitch, 21, Loop: true), run.Game.practice);
        Assert.NotNull(rt.FindFirst<SectionLoop>());
        Assert.True(run.Game.straightIntoPlay);
    }

    static void TapEscape(LevelRun run)
    {
        run.Host.Input.Press(Key.Escape);
        run.Host.Step();
        run.Host.Input.Release(Key.Escape);
        run.Host.Step();
    }

    /// <summary>What the player hears is where the rider rides: the music's song position against the weapon point's beat.</summary>
    static void MusicAgreesWithTheRoad(LevelRun run, LevelGeometry geo, double rate)
    {
        var clock = run.Runtime.MusicClock;
        Assert.True(clock.FollowingMusic);
        double heardSong = clock.HeardPosition * rate;
        double riderSong = (run.WeaponX - geo.BeatZeroX) / geo.RiderSpeed;
        Assert.InRange(heardSong - riderSong, -0.02, 0.02);
    }
}
