/*
 * Reads each hazard kind's spots from the level, stands one trigger object at each spot and hands
 * it to that kind's Attach. All kinds share one HazardRider, made from the rig's rider.
 */
using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>The hazards of a side-view level (see <see cref="HazardTable"/>), standing in their lanes at their beats.</summary>
public static class RoadHazards
{
    public static void Build(Runtime rt, LevelFile level, LevelGeometry geo, GameArt art, RiderRig rider)
    {
        // Created at the first kind that has spots, so a level without hazards gets no empty root.
        SceneObject? root = null;
        var meets = new HazardRider(rider.Rider);
        foreach (var kind in HazardTable.All)
        {
            var spots = level.ParseSpots(kind);
            if (spots.Count == 0) continue;
            root ??= rt.Create("Hazards");
            // Runs once per kind that has spots, before its first Attach, however many spots
            // follow.
            kind.Prepare?.Invoke(meets);
            var sprite = art[kind.Art.Sheet, kind.Art.Frame];
            foreach (var spot in spots)
                kind.Attach(Spot(rt, root, $"{kind.Name} {spot.Beat}:{spot.Lane}", geo, spot, sprite, kind.SideSize), meets);
        }
    }

    static SceneObject Spot(Runtime rt, SceneObject root, string name, LevelGeometry geo, RoadSpot spot, Sprite sprite, Vector2 size)
    {
        var o = rt.Create(name, root);
        o.Position = new Vector3(geo.XOfBeat(spot.Beat), LevelGeometry.NoteY(spot.Lane), 0);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingOrder = 8 - spot.Lane; // nearer lanes in front, like the bike
        TriggerVolume.Add(o, size);
        return o;
    }
}
