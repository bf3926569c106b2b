namespace BeatRider.Engine;

/// <summary>
/// Reads key names written by people (level files, input scripts): one named key, in any case.
/// Numbers, lists ("Up,Down") and <see cref="Key.None"/> are not keys, though the enum parser takes them.
/// </summary>
public static class KeyName
{
    static readonly Dictionary<string, Key> ByName = BuildTable();

    public static bool TryParse(string? text, out Key key)
    {
        key = Key.None;
        return text is not null && ByName.TryGetValue(text.Trim(), out key);
    }

    static Dictionary<string, Key> BuildTable()
    {
        var table = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None) table[key.ToString()] = key;
        return table;
    }
}
