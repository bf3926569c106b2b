using BeatRider.Engine;

namespace BeatRider.Game.Tests;

public class HoldNoteTests
{
    [Theory]
    [InlineData(1.2f, 0)]
    [InlineData(1.0f, 0)]
    [InlineData(0.99f, 1)]
    [InlineData(0.8f, 1)]
    [InlineData(0.79f, 2)]
    [InlineData(0.6f, 2)]
    [InlineData(0.59f, 3)]
    [InlineData(0.5f, 3)]
    [InlineData(0.49f, null)]
    public void Press_bands_of_the_shrinking_ring(float scale, int? accuracy) => Assert.Equal(accuracy, HoldCollider.PressAccuracy(scale));

    [Theory]
    [InlineData(1.0f, 0)]
    [InlineData(1.09f, 0)]
    [InlineData(1.1f, 1)]
    [InlineData(1.29f, 1)]
    [InlineData(1.3f, 2)]
    [InlineData(1.39f, 2)]
    [InlineData(1.4f, 3)]
    [InlineData(1.69f, 3)]
    [InlineData(1.7f, null)]
    public void Release_bands_of_the_growing_ring(float scale, int? accuracy) => Assert.Equal(accuracy, HoldCollider.ReleaseAccuracy(scale));

    static (LevelRun Run, HoldCollider Hold) OneHold(float beats = 2, int lane = 0, float tempo = 120, float unitsPerBeat = 2)
    {
        var level = TestLevels.Make(chart: [$"8:{lane}~{beats.ToString(System.Globalization.CultureInfo.InvariantCulture)}"]);
        level.Tempo = tempo;
        level.UnitsPerBeat = unitsPerBeat;
        var run = new LevelRun(level, skipTutorial: true);
        run.Host.FrameSeconds = 1 / 240f;
        run.StartPlaying();
        return (run, run.Runtime.FindFirst<HoldCollider>()!);
    }

    [Fact]
    public void Passing_through_a_holds_lane_before_it_arrives_misses_nothing()
    {
        var (run, hold) = OneHold(lane: 1);
        run.StepUntilWeaponAt(StartX(hold) - 0.5f);
        run.Host.Input.Tap(Key.Up);
        Assert.True(run.Host.StepUntil(() => run.Rider.Targets.Count > 0, 1), "the hold comes onto the line as the rider passes its lane");
        run.Host.Input.Tap(Key.Up); // on to lane 2, then back
        run.Host.Step(4);
        run.Host.Input.Tap(Key.Down);
        run.PressAt(StartX(hold));
        run.ReleaseAt(EndX(hold));
        run.Host.Step(120);
        Assert.Equal((2f, 0f), (run.Game.perfectHits, run.Game.missedHits));
    }

    static float StartX(HoldCollider h) => h.startNode.Transform.Position.X;
    static float EndX(HoldCollider h) => h.endNode.Transform.Position.X;

    /// <summary>Every level's speed (tempo and beat length) with the hold lengths its chart may use.</summary>
    public static TheoryData<float, float, float> SpeedsAndLengths()
    {
        var data = new TheoryData<float, float, float>();
        foreach (var file in Directory.GetFiles(Path.Combine(LevelRun.ContentRoot, GameContent.LevelFolder), "*.json"))
        {
            var level = LevelFile.Load(file);
            foreach (var beats in new[] { 1f, 1.5f, 2f }) data.Add(level.Tempo, level.UnitsPerBeat, beats);
        }
        return data;
    }

    /// <summary>Presses at each band of the shrinking ring (seconds from the start node) and lets go on time.</summary>
    [Theory]
    [MemberData(nameof(SpeedsAndLengths))]
    public void Every_press_band_is_reached_by_timing_alone(float tempo, float unitsPerBeat, float beats)
    {
        var bands = new (float Seconds, float? Perfect, float? Good, float? Normal, float? Missed)[]
        {
            (-0.95f, 0, 0, 0, 1), // too early: judged a miss, and the release still counts
            (-0.7f, 0, 0, 1, 0),
            (-0.3f, 0, 1, 0, 0),
            (0.02f, 1, 0, 0, 0),
            (0.12f, 0, 0, 0, 1),  // too late: nothing judged at the press, the start is missed as it leaves the line
        };
        foreach (var band in bands)
        {
            var (run, hold) = OneHold(beats, tempo: tempo, unitsPerBeat: unitsPerBeat);
            float speed = run.Rider.speed;
            run.PressAt(StartX(hold) + band.Seconds * speed);
            run.ReleaseAt(EndX(hold));
            run.Host.StepSeconds(1);
            var gm = run.Game;
            // The release on time is perfect in every row: take it off and the press is left.
            Assert.Equal((band.Perfect, band.Good, band.Normal, band.Missed), ((float?)gm.perfectHits - 1, (float?)gm.goodHits, (float?)gm.normalHits, (float?)gm.missedHits));
            Assert.Equal(2f, run.Counted);
        }
    }

    /// <summary>
    /// Presses on time and lets go at each band of the growing ring. It starts with the start node
    /// for a hold shorter than its usual 1.1 s lead, growing as much faster, so the band edges lie
    /// at fractions of that lead before the end node.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpeedsAndLengths))]
    public void Every_release_band_is_reached_by_timing_alone(float tempo, float unitsPerBeat, float beats)
    {
        float holdSeconds = beats * 60 / tempo;
        float lead = MathF.Min(1.1f, holdSeconds);
        var bands = new (float Seconds, string Outcome)[]
        {
            (-holdSeconds + 0.04f, "missed"),  // let go at once: too early
            (-0.7f * lead / 1.1f, "normal"),
            (-0.4f * lead / 1.1f, "good"),
            (0f, "perfect"),
            (0.25f, "missed"),                 // held on past the end: missed as it leaves the line
        };
        foreach (var (seconds, outcome) in bands)
        {
            var (run, hold) = OneHold(beats, tempo: tempo, unitsPerBeat: unitsPerBeat);
            float speed = run.Rider.speed;
            run.PressAt(StartX(hold));
            run.ReleaseAt(EndX(hold) + seconds * speed);
            run.Host.StepSeconds(1);
            var gm = run.Game;
            Assert.Equal(1f, gm.perfectHits - (outcome == "perfect" ? 1 : 0)); // the press on time
            Assert.Equal(outcome, (gm.normalHits, gm.goodHits, gm.perfectHits, gm.missedHits) switch
            {
                (1, 0, 1, 0) => "normal",
                (0, 1, 1, 0) => "good",
                (0, 0, 2, 0) => "perfect",
                (0, 0, 1, 1) => "missed",
                var other => other.ToString(),
            });
            Assert.Equal(2, run.Runtime.Log.Count("hold success") + run.Runtime.Log.Count("hold miss"));
        }
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void The_same_press_and_release_give_the_same_judgement_at_any_frame_rate(int fps)
    {
        var (run, hold) = OneHold(1.5f);
        run.Host.FrameSeconds = 1f / fps;
        float speed = run.Rider.speed;
        run.PressAt(StartX(hold) - 0.3f * speed); // good: a fifth of a second inside its band
        run.ReleaseAt(EndX(hold) - 0.27f * speed); // good: in the middle of its band for a hold of 0.75 s
        run.Host.StepSeconds(1);
        Assert.Equal((2f, 0f, 0f, 0f), (run.Game.goodHits, run.Game.perfectHits, run.Game.normalHits, run.Game.missedHits));
    }

    [Fact]
    public void A_key_already_down_as_the_hold_arrives_is_its_press()
    {
        var (run, hold) = OneHold(1.5f);
        float speed = run.Rider.speed;
        run.PressAt(StartX(hold) - 1.5f * speed); // nothing on the line yet
        Assert.True(run.Rider.AttackHeld);
        Assert.True(run.Host.StepUntil(() => hold.IsHolding, 1));
        Assert.True(run.Rider.AttackHeld);
        run.ReleaseAt(EndX(hold));
        run.Host.StepSeconds(1);
        Assert.Equal((1f, 1f), (run.Game.missedHits, run.Game.perfectHits)); // pressed too early, let go on time
    }

    [Fact]
    public void The_touch_strike_button_holds_while_the_thumb_is_down_and_lets_go_as_it_lifts()
    {
        var level = TestLevels.Make(chart: ["8:0~1.5", "12:0"]);
        var run = new LevelRun(level, new GameOptions { Touch = true }, skipTutorial: true);
        run.StartPlaying();
        var hold = run.Runtime.FindFirst<HoldCollider>()!;
        var button = run.Runtime.FindByName("Strike")!.GetComponent<UIRect>()!;
        run.Runtime.UI.Layout();
        var thumb = button.Canvas!.CanvasToScreen(button.CanvasRect.Center);
        void Thumb(bool down, float x)
        {
            run.StepUntilWeaponAt(x);
            run.Host.Input.MoveMouse(thumb);
            run.Host.Input.MouseButton(MouseButton.Left, down);
            run.Host.Step();
        }
        Thumb(true, StartX(hold));
        run.Host.StepSeconds(0.3);
        Assert.True(run.Rider.attack, "held down, the strike stays on");
        Thumb(false, EndX(hold));
        Assert.False(run.Rider.attack);
        var tap = run.Game.nodeList[0];
        Thumb(true, tap.Transform.Position.X);
        Thumb(false, tap.Transform.Position.X + 0.2f);
        run.Host.StepSeconds(1);
        Assert.Equal((3f, 0f), (run.Game.perfectHits, run.Game.missedHits));
    }

    [Fact]
    public void A_hold_in_another_lane_is_missed_at_both_ends_without_costing_health()
    {
        var (run, hold) = OneHold(1.5f, lane: 2);
        run.Host.StepSeconds(8);
        Assert.True(hold.startNode.AlreadyHit && hold.endNode.AlreadyHit);
        Assert.Equal((2f, 10f), (run.Game.missedHits, run.Rider.health));
        Assert.Equal(2, run.Runtime.Log.Count("hold miss"));
    }

    [Fact]
    public void Changing_lanes_before_a_hold_arrives_keeps_it_playable()
    {
        var (run, hold) = OneHold(1.5f);
        float speed = run.Rider.speed;
        run.StepUntilWeaponAt(StartX(hold) - 0.8f * speed);
        Assert.True(hold.IsArmed);
        run.Host.Input.Tap(Key.Up);
        run.Host.Step(10);
        run.Host.Input.Tap(Key.Down);
        run.PressAt(StartX(hold));
        run.ReleaseAt(EndX(hold));
        run.Host.StepSeconds(1);
        Assert.Equal((2f, 0f), (run.Game.perfectHits, run.Game.missedHits));
    }

    [Fact]
    public void An_unplayed_hold_misses_each_end_once_without_costing_health()
    {
        var (run, hold) = OneHold();
        Assert.True(run.Host.StepUntil(() => hold.endNode.AlreadyHit, 20));
        run.Host.Step(120);
        Assert.Equal((2f, 10f), (run.Game.missedHits, run.Rider.health));
        // A judged node ignores a later success.
        hold.startNode.PlayerHoldSuccess(3);
        Assert.Equal(0f, run.Game.perfectHits);
    }
}

public sealed class CloseHoldTests
{
    [Theory]
    // A hold in the next lane right after another hold and a tap: the rider crosses the first
    // hold's span on the way, and leaving it must not disarm the second.
    [InlineData(140f, 6, "4:0~1.5", "6:1", "6.5:0", "7:1~1")]
    [InlineData(140f, 6, "7:1~1", "8.5:1", "9:2~1", "10.5:2")]
    [InlineData(120f, 6, "4:0~1.5", "6:1", "6.5:0", "7:1~1")]
    public void Autoplay_takes_every_hold_that_follows_close_on_another(float tempo, int judged, params string[] chart)
    {
        var level = TestLevels.Make(chart: chart, endBeat: 20);
        level.Tempo = tempo;
        var run = new LevelRun(level, new GameOptions { Autoplay = AutoplayMode.Full }, skipTutorial: true);

        Assert.StartsWith($"cleared: normal=0 good=0 perfect={judged} missed=0", run.RunToEnd(100));
    }
    [Theory]
    [InlineData(AutoplayMode.Full, "grade=A percent=100.0")]
    [InlineData(AutoplayMode.Idle, "percent=0.0")] // every end missed: nothing above the lowest band
    public void A_level_of_holds_only_is_graded_on_its_hold_ends(AutoplayMode play, string graded)
    {
        var run = new LevelRun(TestLevels.Make(["4:0~2", "10:1~1", "16:2~3"], endBeat: 24), new GameOptions { Autoplay = play }, skipTutorial: true);
        Assert.Contains(graded, run.RunToEnd(), StringComparison.Ordinal);
    }
}
