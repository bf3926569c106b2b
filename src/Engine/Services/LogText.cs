using System.Text;

namespace BeatRider.Engine;

/// <summary>Makes outside text (addresses, names, server answers) safe to put in one log line.</summary>
public static class LogText
{
    /// <summary>The text with control characters written as escapes, so it can never start a forged line.</summary>
    public static string Escape(string? text)
    {
        if (text is null) return "(null)";
        int i = 0;
        while (i < text.Length && !char.IsControl(text[i])) i++;
        if (i == text.Length) return text;
        var sb = new StringBuilder(text.Length + 8).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }
}
