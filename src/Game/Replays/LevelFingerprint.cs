using System.Security.Cryptography;
using System.Text.Json;

namespace BeatRider.Game;

/// <summary>
/// Names a level's content: a replay plays back only on the level it was ridden on, and a chart
/// changed since then is another level. Taken from the parsed file, so layout and spacing of the
/// JSON do not count.
/// </summary>
public static class LevelFingerprint
{
    public static string Of(LevelFile level)
    {
        var bytes = JsonSerializer.SerializeToUtf8Bytes(level);
        return Convert.ToHexStringLower(SHA256.HashData(bytes))[..16];
    }
}
