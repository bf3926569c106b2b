using System.Text.RegularExpressions;
using BeatRider.Engine;

namespace BeatRider.Game.Tests;

/// <summary>A song of the player's own practised from My music: slowed first, from a section its analysis found.</summary>
public sealed class SongPracticeTests : IDisposable
{
    readonly TempDataFolder data = new();
    readonly LevelRun run;

    // Sixteen seconds of hi-hat and kick alone, then sixteen of the whole band: two sections the analysis hears.
    const string TwoParts = """
        { "tempo": 120,
          "sections": {
            "quiet": { "bars": 8, "kick": "x... .... x... ....", "hihat": "..x. ..x. ..x. ..x." },
            "full": { "bars": 8, "kick": "x... x... x... x...", "snare": ".... X... .... X...", "hihat": "x.x. x.x. x.x. x.x.",
              "bass": "A1 - . A1  A2 . A1 .  C2 - . C2  G1 . E1 .", "lead": "A4 - - -  C5 - - .  E5 - D5 -  C5 - - ." } },
          "arrangement": ["quiet", "full"] }
        """;

    public SongPracticeTests()
    {
        var music = Path.Combine(data.Path, SongLibrary.MusicFolderName);
        Directory.CreateDirectory(music);
        WavWriter.Write(Path.Combine(music, "two-parts.wav"), Synthesizer.Render(MusicPattern.Parse(TwoParts, "two parts")).Clip);
        run = new LevelRun(MyMusicScene.Name, new GameOptions { Autoplay = AutoplayMode.Full });
    }

    public void Dispose() => data.Dispose();

    MyMusicMenu Menu => run.Runtime.FindFirst<MyMusicMenu>()!;

    /// <summary>Frames until the condition holds: reading, analysis and slowing take real time off the frame thread.</summary>
    bool Until(Func<bool> condition) => run.StepUntilWorkDone(condition, 60);

    string Label(string button) => run.Runtime.FindByName(button)!.GetComponentInChildren<UIText>()!.Text;

    [Fact]
    public void A_song_in_practice_at_three_quarters_from_its_second_section_is_slowed_first_and_cleared_with_every_note_perfect()
    {
        Assert.True(Until(() => Menu.rows[0].Details.Text.Contains("0:3", StringComparison.Ordinal)));
        run.Host.Input.Tap(Key.Enter);
        Assert.True(Until(() => Menu.difficultyPanel.ActiveSelf), Menu.message.Text);
        run.Host.StepSeconds(0.5);
        for (int i = 0; i < 6; i++) run.Host.ClickButton("PracticeRate");
        // The analysis may hear the quiet stretch change now and then too; what is offered is four bars long at least.
        for (int i = 0; i < 8 && Label("PracticeSection") != "Section: bar 9"; i++) run.Host.ClickButton("PracticeSection");
        Assert.Equal(("Practice: ×0.75", "Section: bar 9"), (Label("PracticeRate"), Label("PracticeSection")));

        run.Host.ClickButton("Normal");
        // Decoded first, then slowed, both on the progress bar.
        Assert.True(Until(() => Menu.Slowing is not null), Menu.message.Text);
        Assert.StartsWith("Slowing the music", Menu.progressStage.Text, StringComparison.Ordinal);
        Assert.True(Until(() => run.Runtime.Scenes.ActiveName == SongScene.Name && GameManager.Of(run.Runtime) is not null));

        var rt = run.Runtime;
        var level = SongSession.For(rt).SongLevel()!;
        var played = level.ParseChart().Where(n => n.Beat >= 32).ToList();
        Assert.NotEmpty(played);
        Assert.Equal(new PracticeRun(0.75, RateMode.KeepPitch, 9), run.Game.practice);
        Assert.Equal(0.75, rt.MusicClock.Rate);
        Assert.Equal("PRACTICE ×0.75 · bar 9", rt.FindByName("PracticeBadge")!.GetComponent<UIText>()!.Text);
        var summary = run.RunToEnd(120);
        Assert.Empty(run.Errors);
        Assert.Matches("^" + Regex.Escape($"cleared: normal=0 good=0 perfect={played.Sum(n => n.IsHold ? 2 : 1)} missed=0"), summary);
    }
}
