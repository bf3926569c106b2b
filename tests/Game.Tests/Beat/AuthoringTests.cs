/*
 * Runs the authoring scene over a temporary copy of a level and checks the chart it leaves there.
 * Author builds a host in one of the three modes; tracker and detector runs are then stepped to
 * their summary, while the key mode is played by tapping keys and ended with Escape. The results
 * are read back from the copy, and the shipped level is only read, so it serves as the baseline.
 */
using BeatRider.Engine;

namespace BeatRider.Game.Tests;

/// <summary>Authoring Level 1's chart in a copy of its level file, and playing the result.</summary>
public sealed class AuthoringTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("beatrider-author-").FullName;
    readonly string original = Path.Combine(LevelRun.ContentRoot, GameContent.LevelFolder, "level1.json");
    readonly string copy;

    /// <summary>
    /// xUnit creates the class anew for each test, so every test writes to a folder and copy of its
    /// own, which Dispose then deletes.
    /// </summary>
    public AuthoringTests()
    {
        copy = Path.Combine(folder, "level1.json");
        File.Copy(original, copy);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Content is prepared before the scene loads, because building the scene needs the level's
    /// music. A build that fails does not throw here; the failure is read from the runtime's
    /// Scenes.BuildFailure.
    /// </summary>
    HeadlessHost Author(AuthorMode mode)
    {
        var runtime = new Runtime(new SceneList().Add("Authoring", rt => AuthoringScene.Build(rt, copy, mode)));
        runtime.Log.WriteToConsole = false;
        GameScenes.PrepareContent(runtime, LevelRun.ContentRoot);
        var host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow("Authoring");
        return host;
    }

    /// <summary>
    /// Steps until the run reports a summary. If the limit comes first the result is null, and the
    /// callers' StartsWith assertion fails.
    /// </summary>
    static string? RunToSummary(HeadlessHost host)
    {
        string? summary = null;
        host.StepUntil(() => (summary = RunReport.Summary(host.Runtime)) is not null, 200);
        return summary;
    }

    /// <summary>The file's text with the chart array cut out.</summary>
    static string WithoutChart(string path)
    {
        var text = File.ReadAllText(path);
        int start = text.IndexOf("\"chart\"", StringComparison.Ordinal);
        // Cuts from the "chart" key through the first closing bracket after it. This holds because
        // chart entries such as "2:0+1" contain no bracket themselves.
        return text[..start] + text[(text.IndexOf(']', start) + 1)..];
    }

    [Fact]
    public void The_tracker_writes_a_chart_on_the_beats_that_loads_and_that_autoplay_clears()
    {
        var host = Author(AuthorMode.Tracker);

        var summary = RunToSummary(host);

        Assert.StartsWith("authored: ", summary);
        Assert.DoesNotContain(host.Runtime.Log.Lines, l => l.Level == LogLevel.Error);
        var level = LevelFile.Load(copy);
        var notes = level.ParseChart();
        Assert.InRange(notes.Count, 80, 200);                      // a note every beat or two of 184
        Assert.True(notes.Count(n => n.Beat % 1 == 0) > 0.9 * notes.Count, "the notes fall on the beats");
        Assert.Equal(WithoutChart(original), WithoutChart(copy));  // the rest of the file as it was
        Assert.Equal(host.Runtime.FindByName("PlacedNotes")!.Children.Count, notes.Count); // every note showed on the road

        // Plays the level just authored, not the shipped one, so a chart that loads but cannot be
        // ridden without a miss still fails.
        var play = new LevelRun(level, new GameOptions { Autoplay = AutoplayMode.Full });
        var result = play.RunToEnd();
        Assert.StartsWith("cleared: ", result);
        Assert.Contains(" missed=0 ", result, StringComparison.Ordinal);
    }

    [Fact]
    public void The_detector_writes_a_chart_on_the_kicks_that_the_loader_accepts()
    {
        var summary = RunToSummary(Author(AuthorMode.Detector));

        Assert.StartsWith("authored: ", summary);
        var notes = LevelFile.Load(copy).ParseChart();
        Assert.InRange(notes.Count, 40, 250);
        // Level 1 kicks on every beat: with the detector's lag taken off, its notes fall there too.
        Assert.True(notes.Count(n => n.Beat % 1 == 0) > 0.9 * notes.Count, "the notes fall on the beats");
    }

    [Fact]
    public void The_build_key_places_notes_in_the_riders_lane_and_two_lanes_on_a_beat_make_a_chord()
    {
        var host = Author(AuthorMode.Key);
        var recorder = host.Runtime.FindFirst<ChartRecorder>()!;
        host.Step(2);
        host.Input.Tap(Key.Space);  // before the music: dropped
        host.Step();
        Assert.Equal(1, recorder.Dropped);

        // Three presses a frame apart (a fifteenth of a beat) all snap to beat 2.
        Assert.True(host.StepUntil(() => recorder.music.Beat >= 1.88, 10));
        // Presses snap to quarter beats. The midpoint between 1.75 and 2 is 1.875, so from 1.88 on
        // a press goes to 2; a slightly earlier one would go to 1.75 and become an entry of its
        // own.
        host.Input.Tap(Key.Space);
        host.Step(1);
        host.Input.Tap(Key.Space);  // same quarter beat, same lane: dropped
        host.Step(1);
        host.Input.Tap(Key.Up);
        host.Step(1);
        host.Input.Tap(Key.Space);  // same quarter beat, lane 1: a chord
        host.StepSeconds(1);
        host.Input.Tap(Key.Space);  // lane 1 alone, two beats on
        host.Step(2);
        // Escape finishes the authoring: the chart is written to the copy and the application is
        // asked to quit.
        host.Input.Press(Key.Escape);
        host.Step();

        Assert.True(host.Runtime.App.QuitRequested);
        Assert.DoesNotContain(host.Runtime.Log.Lines, l => l.Level == LogLevel.Error); // the strike key is the build key here, and strikes nothing
        // One drop is the press before the music, the other the repeated press in lane 0. The
        // press in lane 1 on the same beat is kept and merged into "2:0+1".
        Assert.Equal(2, recorder.Dropped);
        var chart = LevelFile.Load(copy).Chart;
        Assert.Equal(2, chart.Length);
        Assert.Equal("2:0+1", chart[0]);
        // The last press comes a little past beat 4, so the next quarter, 4.25, is accepted as
        // well.
        Assert.Matches(@"^4(\.25)?:1$", chart[1]);
    }

    [Fact]
    public void Placed_notes_are_drawn_at_the_players_note_speed_and_size_as_a_ride_draws_them()
    {
        var host = Author(AuthorMode.Key);
        host.Runtime.Settings.ChangeAccessibility(v => v with { NoteSpeed = 2, NoteSize = 1.5f });
        var recorder = host.Runtime.FindFirst<ChartRecorder>()!;
        Assert.True(host.StepUntil(() => recorder.music.Beat >= 2, 10));
        host.Input.Tap(Key.Space);
        host.StepSeconds(1); // the rider has ridden on: the note lies behind the line

        var note = host.Runtime.FindByName("PlacedNotes")!.Children.Single();
        var renderer = note.GetComponent<SpriteRenderer>()!;
        var line = host.Runtime.FindByName("HitLine")!.Transform.Position;
        var at = note.Transform.Position;
        // The note must be clearly away from the line, or doubling its distance would show no
        // difference.
        Assert.True(at.X < line.X - 1);
        // Note speed stretches the drawn distance from the hit line along X and leaves the
        // transform alone: a note 3 units behind the line is drawn 6 behind it at speed 2.
        Assert.Equal(new System.Numerics.Vector3(line.X + (at.X - line.X) * 2, at.Y, at.Z), renderer.DrawnPosition);
        float pulse = host.Runtime.FindFirst<NoteLook>()!.Pulse;
        // The drawn size is the product of the object's own scale, the player's 1.5 and the
        // current pulse, so the pulse is read without stepping the host in between.
        Assert.Equal(note.Transform.LossyScale.X * 1.5f * pulse, renderer.DrawnScale.X, 4);
    }

    [Fact]
    public void Finishing_before_any_note_leaves_the_file_untouched()
    {
        var host = Author(AuthorMode.Key);
        host.Step(30);
        host.Input.Press(Key.Escape);
        host.Step();

        Assert.Equal(File.ReadAllText(original), File.ReadAllText(copy));
        // A write leaves the old file behind as .bak, so its absence shows that nothing was
        // written, not merely that the same text was written back.
        Assert.False(File.Exists(copy + ".bak"));
    }

    [Fact]
    public void A_level_whose_music_cannot_be_read_is_refused_and_left_untouched()
    {
        // Points the level at music that does not exist. The copy must be changed before Author
        // runs, since the scene is built from it there.
        File.WriteAllText(copy, File.ReadAllText(original).Replace("\"music/level1\"", "\"music/none\"", StringComparison.Ordinal));
        var before = File.ReadAllText(copy);

        var host = Author(AuthorMode.Tracker);

        Assert.Contains("authoring places notes by the music", host.Runtime.Scenes.BuildFailure?.Message, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllText(copy));
    }
}
