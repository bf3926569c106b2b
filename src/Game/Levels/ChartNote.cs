/*
 * Turns the text of one chart entry into a note, or refuses it with an InvalidDataException that
 * quotes the entry. Parse cuts off the beat before the colon, then the hold after the tilde, and
 * reads what is left as lanes: "4:1~2" gives beat 4, lane 1, held for 2 beats.
 */
using System.Globalization;

namespace BeatRider.Game;

/// <summary>One entry of a chart: a beat, one or two lanes, and a hold length in beats (0 for a tap).</summary>
public readonly record struct ChartNote(float Beat, int[] Lanes, float HoldBeats)
{
    public const int LaneCount = 4;
    public const int TopViewColumns = 7;

    public bool IsHold => HoldBeats > 0;

    public static ChartNote Parse(string text) => Parse(text, LaneCount);

    public static ChartNote Parse(string text, int laneCount)
    {
        var colon = text.IndexOf(':');
        if (colon < 0) throw Bad(text, "expected BEAT:LANE");
        // Written as !(beat >= 0) because NaN fails every comparison, so beat < 0 would let it
        // through.
        if (!float.TryParse(text[..colon], NumberStyles.Float, CultureInfo.InvariantCulture, out var beat) || !(beat >= 0) || !float.IsFinite(beat))
            throw Bad(text, "the beat is not a number of zero or more");
        var rest = text[(colon + 1)..];
        float hold = 0;
        var tilde = rest.IndexOf('~');
        if (tilde >= 0)
        {
            if (!float.TryParse(rest[(tilde + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out hold) || !(hold > 0) || !float.IsFinite(hold))
                throw Bad(text, "a hold length must be a positive number of beats");
            // Without this cut the last lane would still carry "~BEATS" and fail to parse as an
            // integer.
            rest = rest[..tilde];
        }
        var lanes = new List<int>();
        foreach (var part in rest.Split('+'))
        {
            // NumberStyles.None takes digits only, so a sign, a space or an empty part ("1+") is
            // refused and lane needs no check below zero.
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var lane) || lane >= laneCount)
                throw Bad(text, $"lanes are 0 to {laneCount - 1}");
            if (lanes.Contains(lane)) throw Bad(text, "a lane appears twice");
            lanes.Add(lane);
        }
        if (lanes.Count > 2) throw Bad(text, "a chord has at most two lanes");
        if (hold > 0 && lanes.Count > 1) throw Bad(text, "a hold note takes one lane");
        return new ChartNote(beat, lanes.ToArray(), hold);
    }

    static InvalidDataException Bad(string text, string why) => new($"chart entry '{text}': {why}");
}
