/*
 * Sets up one awkward answer per test on a LoopbackServer, fetches it through WebRequests and
 * checks that the request ends with a result and a reason. Bodies that are too large or unreadable
 * end as DataError, while refused redirects end as ConnectionError. A path must be added to the
 * server before the request for it starts. The last test uses neither object and checks how
 * AppInfo.OpenUrl logs an address it refuses.
 */
using System.Text;

namespace BeatRider.Engine.Tests;

/// <summary>Answers a server should never send: floods, redirects elsewhere, charsets we cannot read.</summary>
public sealed class WebLimitsTests : IDisposable
{
    readonly LoopbackServer server = new();
    /// <summary>
    /// Small limits keep the bodies small, and two different ones show which limit was applied.
    /// </summary>
    readonly WebRequests web = new() { MaxTextBytes = 64 * 1024, MaxPictureBytes = 128 * 1024 };

    public void Dispose()
    {
        web.Dispose();
        server.Dispose();
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public async Task A_body_over_its_kind_limit_is_a_data_error(bool picture, bool undeclaredLength)
    {
        // One byte over the limit: 65537 for text and 131073 for a picture, so the message must
        // name 65536 or 131072.
        var body = new byte[(picture ? 128 : 64) * 1024 + 1];
        // Without a declared length the excess can only be noticed while the body is being read.
        if (undeclaredLength) server.AddUndeclared("/big", "text/plain", body);
        else server.Add("/big", 200, "text/plain", body);

        var request = await (picture ? web.GetPicture(server.Url("/big")) : web.GetText(server.Url("/big"))).Finish();

        Assert.Equal(WebResult.DataError, request.Result);
        Assert.Contains($"larger than {body.Length - 1} bytes", request.Error);
        Assert.Equal("", request.Text);
    }

    [Fact]
    public async Task A_body_at_the_limit_arrives_whole()
    {
        // Each x is one byte in UTF-8, so this is exactly 65536 bytes: the limit itself is still
        // allowed.
        server.AddUndeclared("/edge", "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(new string('x', 64 * 1024)));
        var request = await web.GetText(server.Url("/edge")).Finish();
        Assert.Equal(WebResult.Success, request.Result);
        Assert.Equal(64 * 1024, request.Text.Length);
    }

    [Fact]
    public async Task A_redirect_on_the_same_host_is_followed()
    {
        server.Add("/news.txt", 200, "text/plain", "moved here"u8.ToArray());
        server.AddRedirect("/old", "/news.txt");
        var request = await web.GetText(server.Url("/old")).Finish();
        Assert.Equal((WebResult.Success, "moved here"), (request.Result, request.Text));
    }

    /// <summary>
    /// The first case keeps the server's own port and differs only in host name. The last one
    /// redirects /loop to itself until the count runs out.
    /// </summary>
    [Theory]
    [InlineData("http://localhost:{port}/news.txt", "another host (localhost)")]
    [InlineData("file:///etc/passwd", "only absolute http and https")]
    [InlineData("/loop", "more than 5 redirects")]
    public async Task A_redirect_elsewhere_is_not_followed(string location, string refusal)
    {
        int port = new Uri(server.BaseUrl).Port;
        // Served so that a redirect followed by mistake would show up as a success with this text.
        server.Add("/news.txt", 200, "text/plain", "should not be fetched"u8.ToArray());
        server.AddRedirect("/loop", location.Replace("{port}", port.ToString(System.Globalization.CultureInfo.InvariantCulture)));

        var request = await web.GetText(server.Url("/loop")).Finish();

        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Contains(refusal, request.Error);
        Assert.Equal("", request.Text);
    }

    [Theory]
    [InlineData("text/plain; charset=utf-7", "charset 'utf-7'")]
    [InlineData("text/plain; charset=klingon", "charset 'klingon'")]
    [InlineData("text/plain; charset=utf-8", "not valid utf-8 text")]
    public async Task A_charset_fault_is_a_data_error_with_its_reason(string contentType, string reason)
    {
        // The byte 0xFC is ü in Latin-1 but cannot occur in UTF-8, so the body contradicts its
        // declared charset in the third case. The first two are refused by charset name.
        server.Add("/news.txt", 200, contentType, [.. "Gr"u8, 0xFC, .. "\u00dfe"u8]);

        var request = await web.GetText(server.Url("/news.txt")).Finish();

        Assert.Equal(WebResult.DataError, request.Result);
        Assert.Contains(reason, request.Error);
    }

    [Fact]
    public void A_refused_address_cannot_forge_a_log_line()
    {
        var log = new Log { WriteToConsole = false };
        var app = new AppInfo(log);
        Assert.False(app.OpenUrl("nope\n[error] forged"));
        Assert.Single(log.Lines);
        Assert.DoesNotContain('\n', log.Lines[0].Text);
        // The line break must appear as a backslash and an n, which keeps the whole address on one
        // log line.
        Assert.Contains("nope\\n[error] forged", log.Lines[0].Text);
    }
}
