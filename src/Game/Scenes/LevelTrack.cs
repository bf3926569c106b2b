using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>The notes of a side-view level, laid out from its chart.</summary>
public sealed class LevelTrack(Runtime rt, LevelGeometry geo, GameArt art, GameAnimations animations, RiderRig rider, EffectTemplates effects)
{
    // Hold indicators: the shrinking one judges the press and starts at 1.0; it should reach
    // the middle of its perfect band (0.55) when the start node reaches the line, which at 0.5
    // scale units a second is 0.9 s later. The growing one starts at 1.0 and should be in the
    // middle of its perfect band (1.55) when the end node arrives, 1.1 s after it started; a
    // hold shorter than that starts it with the start node (so that letting go at once is too
    // early) and has it grow faster, so that it still crosses every band before the end.
    // The hold arms a little before the shrinking ring starts, so a press that early is seen
    // (and judged too early) rather than lost.
    const float PressLeadSeconds = 0.9f;
    const float ReleaseLeadSeconds = 1.1f;
    const float ArmLeadSeconds = PressLeadSeconds + 0.1f;
    const float HoldTail = 0.3f;
    const float IndicatorStartScale = 1.0f;
    const float CheckWidth = 0.1f;
    // Body pieces lie half a unit apart; a little narrower, neighbours never overlap one another.
    const float BodyPieceWidth = 0.45f;
    // A volume meets the hit line as soon as their edges touch, half of both widths early.
    static readonly float EdgeReach = (LevelGeometry.HitLineSize.X + CheckWidth) / 2;

    readonly SceneObject root = rt.Create("NoteTrack");
    readonly List<NodeObject> taps = new();
    readonly List<HoldCollider> holds = new();

    /// <summary>Tap notes in chart order (a chord gives two).</summary>
    public IReadOnlyList<NodeObject> Taps => taps;

    public IReadOnlyList<HoldCollider> Holds => holds;

    /// <summary>What the notes are laid under.</summary>
    public SceneObject Root => root;

    public void Lay(IEnumerable<ChartNote> chart)
    {
        var tapLook = animations.Note(art["notes", "tap"]);
        var twinLook = animations.Note(art["notes", "twin"]);
        var capLook = animations.Note(art["notes", "hold_start"]);
        var endLook = animations.Note(art["notes", "hold_end"]);
        var bodyLook = animations.Note(art["notes", "hold_body"]);
        foreach (var note in chart)
        {
            if (note.IsHold) LayHold(note, capLook, bodyLook, endLook);
            else foreach (var lane in note.Lanes) LayTap(note.Beat, lane, note.Lanes.Length > 1, note.Lanes.Length > 1 ? twinLook : tapLook);
        }
    }

    void LayTap(float beat, int lane, bool twin, NoteAnimation look)
    {
        var o = rt.Create($"Note {beat}:{lane}", root);
        o.Position = new Vector3(geo.XOfBeat(beat), LevelGeometry.NoteY(lane), 0);
        o.AddComponent<SleepWhenFar>();
        AddLook(o, look, order: 5);
        RoadVolumes.Add(o, LevelGeometry.NoteSize + new Vector2(2 * LevelGeometry.NoteReachMargin(geo.RiderSpeed), 0));
        taps.Add(effects.Note(o, rider.Rider, rider.Weapon, rider.HitLine, moveY: false, twin));
    }

    void LayHold(ChartNote note, NoteAnimation startLook, NoteAnimation bodyLook, NoteAnimation endLook)
    {
        int lane = note.Lanes[0];
        float y = LevelGeometry.NoteY(lane);
        float x0 = geo.XOfBeat(note.Beat), x1 = geo.XOfBeat(note.Beat + note.HoldBeats);
        var group = rt.Create($"Hold {note.Beat}:{lane}", root);
        group.Position = new Vector3(x0, y, 0);
        group.AddComponent<SleepWhenFar>();

        var start = Node(group, "Start", x0, y, startLook);
        var end = Node(group, "End", x1, y, endLook);
        // Each piece of the body sleeps on its own, so a long hold costs a frame only what of it is near.
        for (float x = x0 + 0.5f; x < x1 - 0.25f; x += 0.5f)
        {
            var body = rt.Create("Body", group);
            body.Position = new Vector3(x, y, 0);
            body.AddComponent<SleepWhenFar>();
            effects.Look.Attach(AddLook(body, bodyLook, order: 4), rider.HitLine.Transform, effects.Look.Pieces);
            RoadVolumes.Add(body, new Vector2(BodyPieceWidth, LevelGeometry.NoteSize.Y));
            body.AddComponent<HoldBetweenObject>();
        }

        // The span's front meets the line's far edge as the weapon point is the arming lead before the start node.
        float front = x0 - ArmLeadSeconds * geo.RiderSpeed + LevelGeometry.HitLineSize.X / 2, back = x1 + HoldTail;
        var span = rt.Create("HoldCollider", group);
        span.Position = new Vector3((front + back) / 2, y, 0);
        RoadVolumes.Add(span, new Vector2(back - front, LevelGeometry.NoteSize.Y));
        var hold = span.AddComponent<HoldCollider>();
        hold.startNode = start;
        hold.endNode = end;
        hold.bike = rider.Rider;
        hold.bikeWeaponCollider = rider.Weapon;
        hold.armedFromX = x0 - ArmLeadSeconds * geo.RiderSpeed;
        float holdSeconds = (x1 - x0) / geo.RiderSpeed;
        float releaseLead = MathF.Min(ReleaseLeadSeconds, holdSeconds);
        hold.outerCollider = Indicator(group, "Outer", x0, y, "ring_outer", start, startObject: true, checkX: x0 - PressLeadSeconds * geo.RiderSpeed + EdgeReach, rate: 1);
        hold.innerCollider = Indicator(group, "Inner", x1, y, "ring_inner", end, startObject: false, checkX: x1 - releaseLead * geo.RiderSpeed + EdgeReach,
            rate: ReleaseLeadSeconds / releaseLead);
        holds.Add(hold);
    }

    HoldObject Node(SceneObject group, string name, float x, float y, NoteAnimation look)
    {
        var o = rt.Create(name, group);
        o.Position = new Vector3(x, y, 0);
        effects.Look.Attach(AddLook(o, look, order: 6), rider.HitLine.Transform);
        RoadVolumes.Add(o, LevelGeometry.NoteSize);
        return effects.HoldEnd(o);
    }

    /// <summary>
    /// An indicator ring at a node and the thin volume ahead of it whose meeting the line starts
    /// its clock. The volume spans every lane, so the clock runs the same whichever lane the
    /// rider is in while it comes over.
    /// </summary>
    SceneObject Indicator(SceneObject group, string name, float x, float y, string frame, HoldObject node, bool startObject, float checkX, float rate)
    {
        var ring = rt.Create(name + "Ring", group);
        ring.Position = new Vector3(x, y, 0);
        ring.Transform.LocalScale = new Vector3(IndicatorStartScale, IndicatorStartScale, 1);
        var sr = ring.AddComponent<SpriteRenderer>();
        sr.Sprite = art["notes", frame];
        sr.SortingOrder = 7;
        sr.Color = new Color(1, 1, 1, 0.8f);
        effects.Look.Attach(sr, rider.HitLine.Transform, effects.Look.Rings);
        ring.AddComponent<HideWhenJudged>().node = node;

        var check = rt.Create(name + "Check", group);
        check.Position = new Vector3(checkX, 1.5f, 0);
        var indicator = ring.AddComponent<HoldIndicator>();
        indicator.colliderCheck = RoadVolumes.Add(check, new Vector2(CheckWidth, LevelGeometry.AllLanesHeight));
        indicator.colliderToChange = ring;
        indicator.startObject = startObject;
        indicator.rate = rate;
        return ring;
    }

    static SpriteRenderer AddLook(SceneObject o, NoteAnimation look, int order)
    {
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.SortingOrder = order;
        look.Attach(renderer);
        return renderer;
    }
}
