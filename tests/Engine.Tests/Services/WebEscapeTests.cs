/*
 * Pins WebEscape.Escape to percent-encoding of UTF-8 bytes with upper-case hex: a space gives %20,
 * not a plus, and a surrogate pair gives one four-byte sequence.
 */
namespace BeatRider.Engine.Tests;

public sealed class WebEscapeTests
{
    [Theory]
    [InlineData("abc", "abc")]
    [InlineData("AZaz09-_.~", "AZaz09-_.~")]
    [InlineData("a b", "a%20b")]
    [InlineData("a+b", "a%2Bb")]
    [InlineData("ü", "%C3%BC")]
    [InlineData("a/b?c&d", "a%2Fb%3Fc%26d")]
    [InlineData("100%", "100%25")]
    [InlineData("🎸", "%F0%9F%8E%B8")]
    [InlineData("", "")]
    public void Escapes_everything_but_unreserved_ascii_as_utf8(string text, string expected)
    {
        Assert.Equal(expected, WebEscape.Escape(text));
    }
}
