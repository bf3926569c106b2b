using System.Text;

namespace BeatRider.Engine;

/// <summary>
/// Turns an answer's bytes into text: the declared charset, else UTF-8; a byte-order mark wins.
/// A charset we do not know and bytes that are not valid in the charset are refused with the
/// reason, never turned silently into other letters.
/// </summary>
internal static class BodyText
{
    public static bool TryDecode(byte[] body, string? charset, out string text, out string error)
    {
        text = "";
        if (!TryEncodingOf(charset, out var encoding))
        {
            error = $"the answer's charset '{LogText.Escape(charset)}' is not one we can read (UTF-8, UTF-16, UTF-32, US-ASCII or ISO-8859-1)";
            return false;
        }
        try
        {
            using var reader = new StreamReader(new MemoryStream(body, writable: false), encoding, detectEncodingFromByteOrderMarks: true);
            text = reader.ReadToEnd();
            error = "";
            return true;
        }
        catch (DecoderFallbackException e)
        {
            error = $"the answer is not valid {encoding.WebName} text (a bad byte at {e.Index})";
            return false;
        }
    }

    static bool TryEncodingOf(string? charset, out Encoding encoding)
    {
        encoding = Strict(Encoding.UTF8);
        if (string.IsNullOrWhiteSpace(charset)) return true;
        try
        {
            var named = Encoding.GetEncoding(charset.Trim().Trim('"'));
            // UTF-7 can smuggle markup past filters; nothing we talk to sends it.
            if (named.CodePage == 65000) return false;
            encoding = Strict(named);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    static Encoding Strict(Encoding e) => Encoding.GetEncoding(e.CodePage, EncoderFallback.ExceptionFallback, DecoderFallback.ExceptionFallback);
}
