using System.Numerics;
using System.Text.RegularExpressions;
using BeatRider.Engine;

namespace BeatRider.Game.Tests;

/// <summary>The accessibility settings in real rides, in both views.</summary>
public class AccessibilityRideTests
{
    static LevelRun Ride(string scene, AutoplayMode mode, AccessibilityValues values)
    {
        var run = new LevelRun(scene, new GameOptions { Autoplay = mode });
        run.Runtime.Settings.ChangeAccessibility(_ => values);
        return run;
    }

    static int NoteCount(string scene) =>
        LevelFile.Load(Path.Combine(LevelRun.ContentRoot, GameContent.LevelFolder, scene.ToLowerInvariant() + ".json")).ParseChart().Sum(n => n.IsHold ? 2 : 1);

    [Theory]
    [InlineData("Level1", 0.5f)]
    [InlineData("Level1", 2f)]
    [InlineData("Level2", 2f)]
    [InlineData("Level3", 0.5f)]
    [InlineData("Level3", 2f)]
    public void At_any_note_speed_notes_are_drawn_that_much_further_from_the_line_and_autoplay_still_strikes_every_one_perfect(string scene, float speed)
    {
        var run = Ride(scene, AutoplayMode.Full, new AccessibilityValues { NoteSpeed = speed, NoteSize = 1.5f });
        bool topView = scene == "Level3";
        var line = run.Runtime.FindByName("HitLine")!.Transform;
        int checkedNotes = 0;
        // Part-way into the ride, every note still to come is drawn at the speed times its distance
        // from the line, along the road only, and at the chosen size.
        Assert.True(run.Host.StepUntil(() => run.Game.perfectHits >= 8, 120));
        // Waiting notes swell and settle together, in the level's one pulse.
        float pulse = run.Runtime.FindAll<NoteLook>().Single().Pulse;
        Assert.InRange(pulse, 1f, 1.08f);
        foreach (var note in run.Runtime.FindAll<NodeObject>())
        {
            if (note.AlreadyMissed) continue;
            if (note.AlreadyHit)
            {
                // A struck note breaks apart (until it is removed).
                if (!note.Owner.IsRemoved) Assert.True(note.Owner.GetComponent<Animator>()!.IsInState("Destroy"));
                continue;
            }
            var renderer = note.Owner.GetComponent<SpriteRenderer>()!;
            Vector3 at = note.Transform.Position, drawn = renderer.DrawnPosition, anchor = line.Position;
            var expected = topView
                ? new Vector3(at.X, anchor.Y + (at.Y - anchor.Y) * speed, at.Z)
                : new Vector3(anchor.X + (at.X - anchor.X) * speed, at.Y, at.Z);
            Assert.Equal(expected, drawn);
            Assert.Equal(note.Transform.LossyScale.X * 1.5f * pulse, renderer.DrawnScale.X, 4);
            checkedNotes++;
        }
        Assert.True(checkedNotes > 0);

        var summary = run.RunToEnd();
        Assert.Empty(run.Errors);
        int notes = NoteCount(scene);
        Assert.Matches("^" + Regex.Escape($"cleared: normal=0 good=0 perfect={notes} missed=0"), summary);
    }

    /// <summary>What of the flashes, shakes (of the camera, of a health bar) and bursts showed in some frame of the ride.</summary>
    sealed record Seen(bool Flash, bool Shake, bool Burst);

    static readonly string[] HealthBars = ["Health", "BossHealth"];

    static Seen Watch(LevelRun run, double seconds)
    {
        bool flash = false, shake = false, burst = false;
        var effects = new List<EffectObject>();
        var bars = HealthBars.Select(run.Runtime.FindByName).OfType<SceneObject>().Select(o => (o.Transform, AtRest: o.Transform.LocalPosition)).ToArray();
        run.Host.StepUntil(() =>
        {
            flash |= run.Runtime.Drawables.Sorted().Any(r => r.Material.FlashWhite);
            shake |= CameraShaker.Instance.Shakes.Count > 0 || bars.Any(b => b.Transform.LocalPosition != b.AtRest);
            burst |= run.Runtime.FindAll(effects).Any(e => e.burst is { Enabled: true, Sprite: not null } b && b.Owner.ActiveInHierarchy);
            effects.Clear();
            return false;
        }, seconds);
        return new Seen(flash, shake, burst);
    }

    [Theory]
    [InlineData("Level1", AutoplayMode.Full, false)]
    [InlineData("Level1", AutoplayMode.Full, true)]
    [InlineData("Level1", AutoplayMode.Idle, false)]
    [InlineData("Level1", AutoplayMode.Idle, true)]
    [InlineData("Level3", AutoplayMode.Full, false)]
    [InlineData("Level3", AutoplayMode.Full, true)]
    public void Without_flashes_no_note_flashes_the_camera_never_shakes_and_no_burst_shows(string scene, AutoplayMode mode, bool reduce)
    {
        var run = Ride(scene, mode, new AccessibilityValues { ReduceFlashes = reduce });
        var seen = Watch(run, 45);
        Assert.True(run.Counted > 0, "the ride reached its notes");
        // Struck notes flash and burst; missed ones shake the camera and the health bar, and the
        // boss's bar shakes under the explosions: each fires in its own ride.
        bool hits = mode == AutoplayMode.Full;
        Assert.Equal(reduce ? new Seen(false, false, false) : new Seen(hits, !hits || scene == "Level3", true), seen);
        Assert.Empty(run.Errors);
    }
}
