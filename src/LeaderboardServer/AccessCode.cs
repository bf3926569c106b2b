using System.Security.Cryptography;
using System.Text;

namespace BeatRider.LeaderboardServer;

/// <summary>
/// One access code, compared in constant time: both sides are hashed first, so neither the
/// code's content nor its length shows in how long a refusal takes.
/// </summary>
public sealed class AccessCode(string code)
{
    readonly byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(code));

    public bool Matches(string offered) =>
        CryptographicOperations.FixedTimeEquals(hash, SHA256.HashData(Encoding.UTF8.GetBytes(offered)));

    /// <summary>Never the code itself, wherever the object ends up written.</summary>
    public override string ToString() => "(access code)";
}
