using System.Diagnostics.CodeAnalysis;

namespace BeatRider.Engine;

/// <summary>The one check for addresses the game fetches or opens: absolute http or https only.</summary>
internal static class WebAddress
{
    public static bool TryParse(string? text, [NotNullWhen(true)] out Uri? address, out string refusal)
    {
        address = null;
        // Absolute parsing alone is not enough: on Unix "/etc/passwd" parses as a file address.
        if (!Uri.TryCreate(text, UriKind.Absolute, out var parsed)
            || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(parsed.Host))
        {
            refusal = $"only absolute http and https addresses are allowed, not '{LogText.Escape(text)}'";
            return false;
        }
        address = parsed;
        refusal = "";
        return true;
    }
}
