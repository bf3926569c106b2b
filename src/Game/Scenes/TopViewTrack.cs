/*
 * Builds the whole road in its constructor: first one node for each lane of each chart note, then
 * the hazards of each kind that has a size from above. Both passes place objects by column across
 * and by beat up the road, under one root. The rider's rig must be built beforehand, since notes
 * and hazards are wired to it.
 */
using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>The notes and cones of a level seen from above, laid out up the road from its chart.</summary>
public sealed class TopViewTrack
{
    readonly List<NodeObject> taps = new();

    public TopViewTrack(Runtime rt, LevelFile level, TopViewGeometry geo, GameArt art, GameAnimations animations, RiderRig rider, EffectTemplates effects, SceneObject? explosion)
    {
        var root = Root = rt.Create("NoteTrack");
        var tapLook = animations.Note(art["notes", "tap"]);
        var twinLook = animations.Note(art["notes", "twin"]);
        // Beats are matched as exact floats: 12.5 marks only a note parsed as 12.5. Without a boss
        // the set is empty.
        var explosive = new HashSet<float>(level.Boss?.ExplosionBeats ?? []);
        foreach (var note in level.ParseChart())
        {
            bool chord = note.Lanes.Length > 1;
            foreach (var column in note.Lanes)
            {
                var o = rt.Create($"Note {note.Beat}:{column}", root);
                o.Position = new Vector3(TopViewGeometry.ColumnX(column), geo.YOfBeat(note.Beat), 0);
                var renderer = o.AddComponent<SpriteRenderer>();
                renderer.SortingOrder = 5;
                (chord ? twinLook : tapLook).Attach(renderer);
                // The margin is doubled because the height covers both ends: a margin of 0.3 makes
                // the volume 0.6 taller.
                RoadVolumes.Add(o, TopViewGeometry.NoteSize + new Vector2(0, 2 * LevelGeometry.NoteReachMargin(geo.RiderSpeed)));
                var n = effects.Note(o, rider.Rider, rider.Weapon, rider.HitLine, moveY: true, chord);
                // A chord sends one explosion, from the twin that is struck.
                n.instantiateObject = explosion is not null && explosive.Contains(note.Beat);
                n.explosionObject = explosion;
                o.AddComponent<SleepWhenFar>();
                taps.Add(n);
            }
        }
        var meets = new HazardRider(rider.Rider);
        foreach (var kind in HazardTable.All)
        {
            if (kind.TopSize is not { } size) continue; // the level check refuses its spots seen from above
            var spots = level.ParseSpots(kind);
            // Runs once per kind, before any of its spots attach, and only when the level has
            // some.
            if (spots.Count > 0) kind.Prepare?.Invoke(meets);
            foreach (var spot in spots)
            {
                var o = rt.Create($"{kind.Name} {spot.Beat}:{spot.Lane}", root);
                o.Position = new Vector3(TopViewGeometry.ColumnX(spot.Lane), geo.YOfBeat(spot.Beat), 0);
                var sr = o.AddComponent<SpriteRenderer>();
                sr.Sprite = art[kind.Art.Sheet, kind.Art.Frame];
                sr.SortingOrder = 6;
                RoadVolumes.Add(o, size);
                kind.Attach(o, meets);
                o.AddComponent<SleepWhenFar>();
            }
        }
    }

    /// <summary>
    /// In chart order, one entry per lane: a single note and a two-lane chord give three.
    /// </summary>
    public IReadOnlyList<NodeObject> Taps => taps;

    /// <summary>What the notes and cones are laid under.</summary>
    public SceneObject Root { get; }
}
