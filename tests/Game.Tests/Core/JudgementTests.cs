/*
 * Pins down how presses are judged: distance windows, the choice between neighbouring notes,
 * misses, health, chords and lane changes. JudgementTests mostly starts a level with OneNote and
 * sets the distance by hand with Approach, which freezes time so that the press is judged at
 * exactly that distance. OnePressOneNoteTests lets the level run and presses when the weapon point
 * reaches a chosen place. Both then read the counters on the GameManager and the health and attack
 * counter on the rider.
 */
using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game.Tests;

public class JudgementTests
{
    /// <summary>A level with one note at beat 8 in lane 0, played with the rider placed by hand.</summary>
    static (LevelRun Run, NodeObject Note) OneNote(string chart = "8:0")
    {
        // A chart entry is "beat:lane", and "8:0+2" puts a chord in lanes 0 and 2 at the same
        // beat.
        var run = new LevelRun(TestLevels.Make(chart: [chart]), skipTutorial: true);
        run.StartPlaying();
        return (run, run.Game.nodeList[0]);
    }

    /// <summary>Brings the note onto the hit line, then freezes time with the weapon point exactly <paramref name="ahead"/> before it.</summary>
    static void Approach(LevelRun run, NodeObject note, float ahead)
    {
        run.PlaceWeaponBefore(note.Transform.Position.X, 0.3f);
        // The note becomes pressable in a step that runs with time moving, so this has to come
        // before the freeze.
        run.Host.Step();
        Assert.True(note.canBePressed);
        // With time stopped, the step that takes the press does not carry the rig forward, and the
        // distance set next is the one judged.
        run.Runtime.Time.TimeScale = 0;
        run.PlaceWeaponBefore(note.Transform.Position.X, ahead);
    }

    /// <summary>
    /// Distance counts alike on both sides of the note: up to 0.15 is perfect, beyond that up to
    /// 0.25 is good, and farther out is normal. So 0.25 is still good while -0.26 is normal.
    /// </summary>
    [Theory]
    [InlineData(0.59f, "normal")]
    [InlineData(0.3f, "normal")]
    [InlineData(-0.26f, "normal")]
    [InlineData(0.25f, "good")]
    [InlineData(-0.16f, "good")]
    [InlineData(0.15f, "perfect")]
    [InlineData(-0.05f, "perfect")]
    [InlineData(0f, "perfect")] // dead on is the best strike, not one outside every window
    public void Side_view_windows_judge_by_distance_from_the_line_and_the_weapon_point(float ahead, string outcome)
    {
        var (run, note) = OneNote();
        Approach(run, note, ahead);
        run.Host.Input.Press(Key.Space);
        run.Host.Step();

        var gm = run.Game;
        Assert.True(note.AlreadyHit);
        Assert.Equal(outcome, (gm.normalHits, gm.goodHits, gm.perfectHits) switch
        {
            (1, 0, 0) => "normal",
            (0, 1, 0) => "good",
            (0, 0, 1) => "perfect",
            (0, 0, 0) => "none",
            var other => other.ToString(),
        });
        // A press that hits a note does not add to the count of empty strikes.
        Assert.Equal(0, run.Rider.attackCounter);
        // Its timing: short of the note is early, past it late, at the rider's speed.
        Assert.Equal(-ahead / run.Rider.speed, gm.Timing[0], 1e-5);
    }

    /// <summary>
    /// The line decides normal and the weapon point then separates good from perfect. In the last
    /// row the note is only 0.1 from the line, so not normal, but 0.2 from the weapon point, so
    /// good.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.1f, "normal")]  // 0.4 from the line: normal is tested first and holds
    [InlineData(0.2f, 0.05f, "perfect")] // 0.15 from the line, 0.05 from the weapon point
    [InlineData(0.1f, 0.2f, "good")]
    public void Good_and_perfect_follow_the_weapon_point_when_the_line_stands_elsewhere(float lineAhead, float noteAhead, string outcome)
    {
        var (run, note) = OneNote();
        var line = run.Rider.Owner.Find("HitLine")!;
        // Only the line moves; the weapon point that Approach measures from stays where it was.
        line.Transform.LocalPosition += new Vector3(lineAhead, 0, 0);
        Approach(run, note, noteAhead);
        run.Host.Input.Press(Key.Space);
        run.Host.Step();
        var gm = run.Game;
        Assert.Equal(outcome, gm.normalHits == 1 ? "normal" : gm.goodHits == 1 ? "good" : gm.perfectHits == 1 ? "perfect" : "none");
    }

    /// <summary>
    /// Each limit belongs to the better side: 0.25 is perfect, 0.35 good and 0.8 normal, while 0.81
    /// is outside every window.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0f, "normal")]
    [InlineData(0.36f, 0f, "normal")]
    [InlineData(0.35f, 0f, "good")]
    [InlineData(0.25f, 0f, "perfect")]
    [InlineData(0.001f, 0f, "perfect")]
    [InlineData(0f, 0f, "perfect")]
    [InlineData(0.81f, 0f, "none")]
    public void Top_down_windows_judge_by_distance_from_the_line(float noteY, float lineY, string outcome)
    {
        // No level is loaded: a bare note is enough, because Outcome is asked directly for its
        // verdict at a given line height.
        var host = new HeadlessHost();
        NodeObject note = null!;
        host.Load(rt =>
        {
            var o = rt.Create("Note");
            o.Position = new Vector3(0, noteY, 0);
            note = o.AddComponent<NodeObject>();
            // Puts the note under the top-down windows, which look only at the vertical distance
            // to the line.
            note.moveY = true;
        });
        Assert.Equal(outcome, note.Outcome(lineY).ToString().ToLowerInvariant());
    }

    [Fact]
    public void A_note_passing_unhit_is_missed_once_and_its_exit_from_the_line_costs_health()
    {
        var (run, note) = OneNote();
        run.Host.StepUntil(() => note.AlreadyMissed, 10);
        Assert.NotNull(run.Runtime.FindByName("MissEffect"));
        // The miss is judged while the note is still on the line; these frames let it leave, which
        // is when the health goes. The count must stay at one through that exit.
        run.Host.Step(30);
        Assert.Equal(1f, run.Game.missedHits);
        Assert.Equal(10 - 0.3f, run.Rider.health, 4);
    }

    [Fact]
    public void A_note_in_another_lane_is_missed_without_costing_health()
    {
        var (run, note) = OneNote("8:2");
        run.Host.StepUntil(() => note.AlreadyMissed, 10);
        run.Host.Step(30);
        // The rider in lane 0 never had this note on the line, so there is no exit to pay for.
        Assert.Equal((1f, 10f), (run.Game.missedHits, run.Rider.health));
    }

    [Fact]
    public void A_note_far_ahead_waits_out_of_steps_and_physics_and_is_missed_once_though_the_rig_leaps_past_it()
    {
        var (run, note) = OneNote("8:2");
        run.Host.Step(2);
        Assert.False(note.StepsEachFrame);
        Assert.True(note.GetComponent<BoxCollider>()!.HeldOut);

        // Past it in one leap, in another lane: nothing ever touches the note, yet it is missed, once.
        run.PlaceWeaponBefore(note.Transform.Position.X, -5);
        // The weapon point is now five units beyond the note, so the miss has to come from the
        // positions and not from a contact.
        run.Host.Step(3);
        Assert.True(note.AlreadyMissed);
        Assert.Equal(1f, run.Game.missedHits);
        // Once judged, the note drops out of the frame steps again.
        Assert.False(note.StepsEachFrame);
    }

    [Theory]
    [InlineData(false)] // stays in the struck twin's lane
    [InlineData(true)]  // moves on towards the other twin at once, as the next note asks
    public void Striking_either_twin_of_a_chord_counts_the_chord_once_wherever_the_rider_goes_next(bool moveAway)
    {
        const float misses = 0;
        var (run, note) = OneNote("8:0+2");
        var other = note.Twin!;
        Approach(run, note, 0.1f);
        // Approach left time frozen; it must run again for the twin to pass the rider.
        run.Runtime.Time.TimeScale = 1;
        run.Host.Input.Press(Key.Space);
        run.Host.Step();
        run.Host.Input.Release(Key.Space);
        // One tap moves one lane, so two taps with a step between them lead from lane 0 to the
        // twin's lane 2.
        if (moveAway) { run.Host.Input.Tap(Key.Up); run.Host.Step(); run.Host.Input.Tap(Key.Up); }
        run.Host.Step(60);
        // The unstruck twin is marked as hit too, which keeps it from being missed later, yet only
        // one perfect is counted.
        Assert.True(other.AlreadyHit);
        Assert.Equal((1f, misses, 10f), (run.Game.perfectHits, run.Game.missedHits, run.Rider.health));
    }

    [Fact]
    public void Passing_through_one_twins_lane_to_strike_the_other_costs_nothing()
    {
        var (run, note) = OneNote("9:0+2");
        // Picks the lane 2 twin by height, whichever of the two comes first in the list.
        var far = note.Transform.Position.Y > note.Twin!.Transform.Position.Y ? note : note.Twin!;
        // Three taps put the rider in lane 3, above both twins, so the way down to lane 0 must
        // cross lane 2.
        for (int i = 0; i < 3; i++) { run.Host.Input.Tap(Key.Up); run.Host.Step(2); }
        run.StepUntilWeaponAt(far.Transform.Position.X - 0.6f);
        run.Host.Input.Tap(Key.Down);
        Assert.True(run.Host.StepUntil(() => far.canBePressed, 1), "the lane-2 twin comes onto the line as the rider passes");
        run.Host.Step(2);
        run.Host.Input.Tap(Key.Down);
        run.Host.Step(2);
        run.Host.Input.Tap(Key.Down);
        // Both twins stand at the same X, so the far one's position also times the press for the
        // lane 0 twin now in front of the rider.
        run.PressAt(far.Transform.Position.X);
        run.Host.Input.Release(Key.Space);
        run.Host.Step(90);
        Assert.Equal((1f, 0f, 10f), (run.Game.perfectHits, run.Game.missedHits, run.Rider.health));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_note_of_a_chord_takes_the_other_at_its_place_as_its_twin(bool topView)
    {
        // Both charts hold two chords and one single note, with the lanes chosen to suit the
        // layout.
        var level = TestLevels.Make(chart: topView ? ["8:2+3", "12:3", "16:3+4"] : ["8:0+1", "12:2", "16:1+3"]);
        if (topView) level.Layout = LevelFile.TopLayout;
        var run = new LevelRun(level, skipTutorial: true);
        run.StartPlaying();
        var notes = run.Game.nodeList;
        Assert.Equal(5, notes.Length);
        foreach (var note in notes)
        {
            // The expected twin is looked up independently, as the other note with the same
            // TrackPlace.
            var expected = notes.FirstOrDefault(o => o != note && o.TrackPlace == note.TrackPlace);
            Assert.Equal(note.hasTwin ? expected : null, note.Twin);
        }
        // Two chords make four twinned notes out of five; without this count the loop would also
        // pass if no note had a twin.
        Assert.Equal(4, notes.Count(n => n.Twin is not null));
    }

    [Fact]
    public void An_unstruck_chord_counts_a_single_miss()
    {
        var (run, note) = OneNote("8:0+1");
        // Waits for both halves to be missed, so that a second count would already have been made.
        run.Host.StepUntil(() => note.AlreadyMissed && note.Twin!.AlreadyMissed, 10);
        Assert.Equal(1f, run.Game.missedHits);
    }

    [Fact]
    public void The_fourth_press_without_a_hit_costs_health_and_resets_the_multiplier_at_once()
    {
        var (run, note) = OneNote();
        var gm = run.Game;
        // Called directly, the two hits add 150 each and raise the multiplier without using up the
        // note.
        gm.PerfectHit();
        gm.PerfectHit();
        Assert.Equal(2, gm.currentMultiplier);
        // The note is still far off, so all three presses are empty; they cost nothing yet.
        for (int i = 0; i < 3; i++) { run.Host.Input.Tap(Key.Space); run.Host.Step(); }
        Assert.Equal((2, 10f), (gm.currentMultiplier, run.Rider.health));
        // The fourth press also strikes the note: it scores with the reset multiplier.
        Approach(run, note, 0.05f);
        run.Host.Input.Press(Key.Space);
        run.Host.Step();
        Assert.Equal(10 - 0.3f, run.Rider.health, 4);
        // The third hit adds 150, not 300, which shows that the multiplier was reset before the
        // note was scored.
        Assert.Equal(300 + 150, gm.currentScore);
        Assert.Equal(0, run.Rider.attackCounter);
    }

    [Theory]
    [InlineData(Key.Up, 3, 3)]
    [InlineData(Key.Down, 0, 0)]
    public void Lane_changes_stop_at_the_outer_lanes(Key key, int startLane, int endLane)
    {
        var (run, _) = OneNote();
        for (int i = 0; i < startLane; i++) { run.Host.Input.Tap(Key.Up); run.Host.Step(); }
        int layer = run.Rider.bikeLayer;
        run.Host.Input.Tap(key);
        run.Host.Step();
        Assert.Equal(endLane, (int)run.Rider.Transform.Position.Y);
        Assert.Equal(layer, run.Rider.bikeLayer);
        // The layer falls by one with each lane upwards: 20 in lane 0, 17 in lane 3.
        Assert.Equal(20 - endLane, run.Rider.bikeLayer);
    }

    /// <summary>
    /// Logs the attack flag twice a frame, in the frame step and in the after step, each entry with
    /// its frame number.
    /// </summary>
    sealed class AttackProbe : Component
    {
        public readonly List<string> Seen = new();
        protected override void OnFrame() => Seen.Add($"frame{Time.FrameCount}:{CarController.instance.attack}");
        protected override void OnAfterFrame() => Seen.Add($"after{Time.FrameCount}:{CarController.instance.attack}");
    }

    [Fact]
    public void A_press_keeps_attack_set_through_the_next_frames_steps_and_clears_it_before_its_after_steps()
    {
        var (run, _) = OneNote();
        var probe = run.Runtime.Create("Probe").AddComponent<AttackProbe>();
        run.Host.Step();
        run.Host.Input.Press(Key.Space);
        // The number of the frame that will take the press: the next one to be stepped.
        long f = run.Runtime.Time.FrameCount + 1;
        run.Host.Step(3);
        // Drops the frames before the press, and also the press frame's own first entry, whose
        // value depends on whether the probe or the rider steps first.
        var seen = probe.Seen.Where(s => !s.StartsWith($"frame{f}:") && !s.StartsWith($"frame{f - 1}") && !s.StartsWith($"after{f - 1}")).ToList();
        Assert.Equal([$"after{f}:True", $"frame{f + 1}:True", $"after{f + 1}:False", $"frame{f + 2}:False", $"after{f + 2}:False"], seen);
    }
}

public class OnePressOneNoteTests
{
    /// <summary>Two eighth notes in lane 0, a quarter of a second (one unit) apart, played at a thousand frames a second near the press.</summary>
    static (LevelRun Run, NodeObject First, NodeObject Second) TwoCloseNotes()
    {
        var run = new LevelRun(TestLevels.Make(chart: ["8:0", "8.5:0"]), new GameOptions(), skipTutorial: true);
        run.StartPlaying();
        // Sorted by position, so that first and second follow the track and not the order of the
        // list.
        var notes = run.Game.nodeList.OrderBy(n => n.Transform.Position.X).ToArray();
        // At four units a second a frame covers 0.004 units, fine enough to press within about a
        // millisecond of the wanted offset.
        run.Host.FrameSeconds = 0.001f;
        return (run, notes[0], notes[1]);
    }

    static string Outcome(GameManager gm) =>
        gm.normalHits == 1 ? "normal" : gm.goodHits == 1 ? "good" : gm.perfectHits == 1 ? "perfect" : "none";

    /// <summary>
    /// The notes are 250 ms apart, so the choice changes at 125 ms: 120 still takes the first, 130
    /// the second. At four units a second, 30 ms is 0.12 units and perfect, 60 ms is 0.24 and good,
    /// and 100 ms is 0.4 and normal.
    /// </summary>
    [Theory]
    [InlineData(-150, "first", "normal")]
    [InlineData(-100, "first", "normal")]
    [InlineData(-60, "first", "good")]
    [InlineData(-30, "first", "perfect")]
    [InlineData(0, "first", "perfect")]
    [InlineData(30, "first", "perfect")]
    [InlineData(60, "first", "good")]
    [InlineData(100, "first", "normal")]
    [InlineData(120, "first", "normal")]
    [InlineData(130, "second", "normal")] // the second note lay nearer: 120 ms early for it
    [InlineData(150, "second", "normal")]
    public void One_press_judges_the_nearest_note_only_and_every_note_is_counted_once(int offsetMs, string judged, string outcome)
    {
        var (run, first, second) = TwoCloseNotes();
        run.PressAt(first.Transform.Position.X + run.Rider.speed * offsetMs / 1000f);
        run.Host.StepSeconds(0.05); // the strike stays up for a frame and more: still one note
        run.Host.Input.Release(Key.Space);

        var (hit, other) = judged == "first" ? (first, second) : (second, first);
        Assert.True(hit.AlreadyHit);
        Assert.False(other.AlreadyHit);
        Assert.Equal(outcome, Outcome(run.Game));
        Assert.Equal(1f, run.Counted);

        // Back to ordinary frames, because the rest of the run only has to carry the other note
        // past the rider.
        run.Host.FrameSeconds = 1 / 60f;
        run.Host.StepSeconds(3);
        Assert.True(other.AlreadyMissed);
        // One hit and one miss make two counted notes, so neither was judged twice or left out.
        Assert.Equal((2f, 1f), (run.Counted, run.Game.missedHits));
    }

    [Fact]
    public void A_key_held_on_does_not_take_the_next_note()
    {
        var (run, first, second) = TwoCloseNotes();
        run.PressAt(first.Transform.Position.X);
        // The key is not released after the first note, so the strike is still held when the
        // second arrives.
        run.StepUntilWeaponAt(second.Transform.Position.X);
        run.Host.StepSeconds(0.3);
        Assert.True(second.AlreadyMissed);
        Assert.Equal((1f, 1f, 2f), (run.Game.perfectHits, run.Game.missedHits, run.Counted));
    }

    [Fact]
    public void Stacked_copies_of_one_note_take_one_press_each()
    {
        var run = new LevelRun(TestLevels.Make(chart: ["8:0", "8:0", "8:0"]), skipTutorial: true);
        run.StartPlaying();
        var x = run.Game.nodeList[0].Transform.Position.X;
        run.PressAt(x - 0.1f);
        run.Host.Step(3);
        Assert.Equal(1f, run.Counted);
        // The release needs a step of its own, or the next press would not be seen as a new one.
        run.Host.Input.Release(Key.Space);
        run.Host.Step();
        run.Host.Input.Press(Key.Space);
        run.Host.Step(3);
        // Two presses have judged two of the three copies; the third is still open.
        Assert.Equal(2f, run.Counted);
    }

    [Fact]
    public void Leaving_the_lane_of_a_note_on_the_line_again_and_again_costs_its_health_once()
    {
        var run = new LevelRun(TestLevels.Make(chart: ["8:0"]), skipTutorial: true);
        run.StartPlaying();
        var note = run.Game.nodeList[0];
        run.StepUntilWeaponAt(note.Transform.Position.X - 0.4f);
        // Each round takes the rider out of the note's lane and back while the note is on the
        // line, which makes three exits.
        for (int i = 0; i < 3; i++)
        {
            run.Host.Input.Tap(Key.Up);
            run.Host.Step(2);
            run.Host.Input.Tap(Key.Down);
            run.Host.Step(2);
        }
        run.Host.StepSeconds(2);
        // The health falls by 0.3 once, not by 0.9, and the note is still counted as a single
        // miss.
        Assert.Equal((1f, 10 - 0.3f), (run.Game.missedHits, run.Rider.health));
    }
}
