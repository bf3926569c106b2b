using System.Text;

namespace BeatRider.Engine;

/// <summary>Turns an answer's bytes into text: the declared charset, else UTF-8; a byte-order mark wins.</summary>
internal static class BodyText
{
    public static string Decode(byte[] body, string? charset)
    {
        using var reader = new StreamReader(new MemoryStream(body, writable: false), EncodingOf(charset), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    static Encoding EncodingOf(string? charset)
    {
        if (string.IsNullOrWhiteSpace(charset)) return Encoding.UTF8;
        try
        {
            return Encoding.GetEncoding(charset.Trim().Trim('"'));
        }
        catch (ArgumentException)
        {
            return Encoding.UTF8; // an unknown charset should not cost us the whole answer
        }
    }
}
