using System.Text;

namespace BeatRider.Engine;

/// <summary>Percent-escaping for parts of an address (path segments, query values).</summary>
public static class WebEscape
{
    const string HexDigits = "0123456789ABCDEF";

    /// <summary>
    /// Escapes <paramref name="text"/> as UTF-8: ASCII letters, digits and "-_.~" stay as they are,
    /// every other byte becomes %XX in upper case. A space becomes %20, never "+", because player
    /// names also go into address paths, where "+" is a literal plus.
    /// </summary>
    public static string Escape(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var escaped = new StringBuilder(bytes.Length * 3);
        foreach (byte b in bytes)
        {
            if (IsUnreserved(b))
            {
                escaped.Append((char)b);
            }
            else
            {
                escaped.Append('%').Append(HexDigits[b >> 4]).Append(HexDigits[b & 0xF]);
            }
        }
        return escaped.ToString();
    }

    static bool IsUnreserved(byte b) =>
        b is >= (byte)'A' and <= (byte)'Z' or >= (byte)'a' and <= (byte)'z' or >= (byte)'0' and <= (byte)'9'
            or (byte)'-' or (byte)'_' or (byte)'.' or (byte)'~';
}
