namespace BeatRider.Game;

/// <summary>A thing standing on the road at a beat in one lane: "BEAT:LANE".</summary>
public readonly record struct RoadSpot(float Beat, int Lane)
{
    public static RoadSpot Parse(string text, int laneCount = ChartNote.LaneCount)
    {
        var note = ChartNote.Parse(text, laneCount);
        if (note.Lanes.Length != 1 || note.IsHold) throw new InvalidDataException($"'{text}': expected BEAT:LANE, one lane and no length");
        return new RoadSpot(note.Beat, note.Lanes[0]);
    }
}
