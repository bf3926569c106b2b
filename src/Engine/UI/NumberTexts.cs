using System.Collections.Concurrent;
using System.Globalization;

namespace BeatRider.Engine;

/// <summary>
/// Texts of whole numbers with an optional suffix ("12", "3X"), made once for the small numbers
/// a HUD shows again and again (combos, multipliers) and kept for the whole program.
/// </summary>
public static class NumberTexts
{
    const int Cached = 4096;
    static readonly ConcurrentDictionary<string, string?[]> bySuffix = new(StringComparer.Ordinal);

    public static string Of(int value, string suffix = "")
    {
        if (value < 0 || value >= Cached) return Format(value, suffix);
        return bySuffix.GetOrAdd(suffix, Fill)[value]!;
    }

    /// <summary>
    /// Makes the small numbers of a suffix now (thread-safe): a level's preparation does this on
    /// its worker, so the first strike's frame does not make 4,096 texts for the score and as many
    /// for the multiplier (about 320 KiB).
    /// </summary>
    public static void Prepare(string suffix) => bySuffix.GetOrAdd(suffix, Fill);

    /// <summary>All the small numbers of a suffix at once, so a new combo in play makes no text.</summary>
    static string?[] Fill(string suffix)
    {
        var table = new string?[Cached];
        for (int i = 0; i < Cached; i++) table[i] = Format(i, suffix);
        return table;
    }

    static string Format(int value, string suffix) =>
        suffix.Length == 0 ? value.ToString(CultureInfo.InvariantCulture) : string.Create(CultureInfo.InvariantCulture, $"{value}{suffix}");
}
