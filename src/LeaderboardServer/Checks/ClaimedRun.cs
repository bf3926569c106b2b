using System.Text.Json;

namespace BeatRider.LeaderboardServer;

/// <summary>
/// What a replay file says of itself: the level's fingerprint and the line the run ended with.
/// Only read to compare with what the replay does when the game plays it; the game reads the rest.
/// </summary>
public sealed record ClaimedRun(string Fingerprint, string Result)
{
    /// <summary>The claim, or null with <paramref name="why"/> when the text is no replay.</summary>
    public static ClaimedRun? Read(string replay, out string why)
    {
        why = "";
        try
        {
            using var document = JsonDocument.Parse(replay);
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("fingerprint", out var fingerprint) && fingerprint.ValueKind == JsonValueKind.String
                && root.TryGetProperty("result", out var result) && result.ValueKind == JsonValueKind.String)
                return new ClaimedRun(fingerprint.GetString()!, result.GetString()!);
            why = "the replay has no fingerprint or result line";
        }
        catch (JsonException)
        {
            why = "the replay is not JSON";
        }
        return null;
    }
}
