using System.Numerics;
using BeatRider.Engine;
using static BeatRider.Game.Ui;

namespace BeatRider.Game;

/// <summary>
/// What a practice run adds to a level: the clock at the practice rate and the badge; from a
/// section, a short lead-in before it with only the notes from there on; looping, the turn at
/// the section's end and the pause menu's switch for it.
/// </summary>
public static class PracticeRide
{
    /// <summary>The section a practice starts from; null for the whole level from its start, as a real run rides it.</summary>
    /// <exception cref="InvalidDataException">The level has no such bar, or no notes to play from it.</exception>
    public static PracticeSection? Section(GameContent content, LevelFile level, PracticeRun practice, IReadOnlyList<SectionMark>? marks)
    {
        if (practice.FromBar == 1 && !practice.Loop) return null;
        var section = new LevelSections(level, marks ?? content.MusicSections(level.Music)).From(practice.FromBar);
        if (!level.ParseChart().Any(n => section.Keeps(n, practice.Loop)))
            throw new InvalidDataException($"practice from bar {practice.FromBar}: {level.Name} has no notes to play {(practice.Loop ? "in that section" : "from there")}");
        return section;
    }

    /// <summary>
    /// Seconds of the ride that a start from the section skips: the rider starts the lead-in
    /// before it, and the level clock starts at that time, so the music, the road and the notes
    /// agree there as they would have on the way.
    /// </summary>
    public static double SkippedSeconds(LevelFile level, PracticeSection section) =>
        ChartPlayability.Ride.Of(level).SecondsAt(section.LeadInBeat(level, level.ParseChart()));

    /// <summary>The clock at the practice rate, and the badge so that nobody takes the run for a real one.</summary>
    public static UIText Badge(Runtime rt, Ui ui, GameManager gm, PracticeRun practice, PracticeSection? section, bool topView)
    {
        gm.practice = practice;
        rt.Create("PracticeClock").AddComponent<PracticeClock>().RunAt(practice.Rate);
        var canvas = ui.Canvas("PracticeCanvas", sortOrder: 5);
        var text = practice.Badge + (section is null ? "" : " · " + section.Label);
        // Under the health bar, clear of the combo counter at the top's middle; seen from above the
        // boss's bar is there and the combo under it, so under both, beside the road. A loop's
        // passes go on a line of their own.
        var badge = topView
            ? ui.Text(canvas, "PracticeBadge", text, At.TopLeft, new Vector2(24, -272), new Vector2(380, 96), 22, TextAlign.UpperLeft, color: new Color(0.4f, 0.9f, 1f))
            : ui.Text(canvas, "PracticeBadge", text, At.TopLeft, new Vector2(24, -74), new Vector2(560, 96), 26, TextAlign.UpperLeft, color: new Color(0.4f, 0.9f, 1f));
        rt.Log.Info($"practice run at {practice.Rate:0.00} ({practice.Mode}){(section is null ? "" : $" from {section.Label}{(practice.Loop ? ", looping" : "")}")}: no fail, nothing saved or sent");
        return badge;
    }

    /// <summary>The parts of the level a loop needs to take the ride round.</summary>
    public sealed record LoopParts(LevelView View, RiderRig Rider, SceneObject CameraRig, AudioSource Music, MusicStart MusicStart, SceneObject LevelEnd, SceneObject Notes, PauseMenuParts Pause);

    /// <summary>
    /// The turn at the section's end, with an untouched copy of the section's notes for every
    /// later pass, and "Loop: on" in the pause menu, which switches the loop off for a last pass.
    /// </summary>
    public static SectionLoop Loop(Runtime rt, Ui ui, LevelFile level, PracticeSection section, LoopParts parts, UIText badge)
    {
        var road = parts.View.Road;
        var notes = level.ParseChart();
        float leadIn = section.LeadInBeat(level, notes), turn = section.LoopEndBeat(level, notes);
        var travel = parts.View.AlongY ? Vector3.UnitY : Vector3.UnitX;
        float depth = MathF.Max(0.2f, road.RiderSpeed * rt.Time.MaxDeltaTime);
        var (at, size) = parts.View.Across(road.AlongOfBeat(turn), depth);

        var o = rt.Create("SectionLoop");
        o.Position = at;
        TriggerVolume.Add(o, size);
        var loop = o.AddComponent<SectionLoop>();
        loop.music = parts.Music;
        loop.musicStart = parts.MusicStart;
        loop.car = parts.Rider.Car;
        loop.riderRig = parts.Rider.Rig;
        loop.cameraRig = parts.CameraRig;
        loop.travel = travel;
        loop.distance = road.AlongOfBeat(turn) - road.AlongOfBeat(leadIn);
        // The rig has been moved on to the lead-in by now: its start lay the skipped stretch behind.
        loop.rideStartAlong = Vector3.Dot(parts.Rider.Rig.Position, travel) - (float)(parts.Rider.Car.headStartSeconds * road.RiderSpeed);
        loop.leadInSeconds = level.LeadInBeats * level.SecondsPerBeat;
        loop.notes = parts.Notes;
        // Copied before any note has run, and kept asleep: each pass starts from notes as laid.
        loop.template = rt.Instantiate(parts.Notes, parts.Notes.Transform.Position, 0);
        loop.template.Name = "SectionNotes";
        loop.template.SetActive(false);
        loop.levelEnd = parts.LevelEnd;
        loop.endAtLevelEnd = parts.LevelEnd.Position;
        loop.endAtTurn = at;
        loop.sectionLabel = section.Label;
        loop.badge = badge;
        loop.badgeText = badge.Text;
        loop.switchText = PauseSwitch(ui, parts.Pause, loop);
        return loop;
    }

    /// <summary>
    /// "Loop: on" in the pause menu's row of Restart and Menu, the three side by side: off, the
    /// pass under way is the last, and its end shows the results.
    /// </summary>
    static UIText PauseSwitch(Ui ui, PauseMenuParts pause, SectionLoop loop)
    {
        float row = pause.Restart.AnchoredPosition.Y;
        foreach (var (rect, x) in new[] { (pause.Restart, -148f), (pause.Quit, 148f) })
        {
            rect.AnchoredPosition = new Vector2(x, row);
            rect.Size = new Vector2(136, rect.Size.Y);
        }
        var button = ui.Button(pause.Box, "PracticeLoop", SectionLoop.SwitchLabel(true), At.Center, new Vector2(0, row), new Vector2(136, 56), loop, nameof(SectionLoop.ToggleLoop), fontSize: 22);
        return button.Owner.GetComponentInChildren<UIText>(includeInactive: true)!;
    }
}
