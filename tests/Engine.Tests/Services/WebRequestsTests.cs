/*
 * Covers the ordinary life of a WebRequests call, from start to one of its results, against a
 * LoopbackServer on this machine. A test adds an answer under a path, starts GetText, GetPicture
 * or PostJson, and awaits Finish before it reads Result, StatusCode, Text, Picture and Error.
 * Failures are read from the request and are not expected as exceptions. Only setting a bad
 * Timeout throws. Server and client are new for each test case, so a changed Timeout or an early
 * Dispose does not affect another.
 */
using System.Text;

namespace BeatRider.Engine.Tests;

public sealed class WebRequestsTests : IDisposable
{
    readonly LoopbackServer server = new();
    readonly WebRequests web = new();

    public void Dispose()
    {
        // The client goes first, which cancels requests still waiting on the server. Two tests
        // have already disposed it by then, so a second Dispose must do no harm.
        web.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// With no charset in the header, text is read as UTF-8, whatever the media type.
    /// </summary>
    [Theory]
    [InlineData("text/plain; charset=utf-8")]
    [InlineData("text/plain")]
    [InlineData("application/json")]
    public async Task Text_arrives_as_utf8_including_non_ascii(string contentType)
    {
        // Mixes characters of one, two, three and four UTF-8 bytes, so a wrong decoding cannot
        // pass unnoticed.
        const string body = "Grüße, Fahrer – ünïcödé ✓ 🎵";
        server.Add("/news.txt", 200, contentType, Encoding.UTF8.GetBytes(body));

        var request = await web.GetText(server.Url("/news.txt")).Finish();

        Assert.Equal(WebResult.Success, request.Result);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal(body, request.Text);
        Assert.Equal("", request.Error);
    }

    [Fact]
    public async Task Text_honours_a_declared_charset()
    {
        // In Latin-1 ñ is the single byte 0xF1, which is not valid UTF-8 here. The text comes out
        // right only if the header is obeyed.
        server.Add("/latin1.txt", 200, "text/plain; charset=iso-8859-1", Encoding.Latin1.GetBytes("Señor Müller"));

        var request = await web.GetText(server.Url("/latin1.txt")).Finish();

        Assert.Equal("Señor Müller", request.Text);
    }

    [Fact]
    public async Task Jpeg_picture_is_decoded_with_its_size_and_colours()
    {
        server.Add("/thumb.jpg", 200, "image/jpeg", LoopbackServer.Fixture("red-blue-16x8.jpg"));

        var request = await web.GetPicture(server.Url("/thumb.jpg")).Finish();

        Assert.Equal(WebResult.Success, request.Result);
        var picture = Assert.IsType<Texture>(request.Picture);
        Assert.Equal((16, 8), (picture.Width, picture.Height));
        // Reading Picture twice must give the same Texture, not a second one.
        Assert.Same(picture, request.Picture);
        // Both points lie well away from the colour edge at x = 8, and the thresholds are loose,
        // because JPEG compression shifts colours and blurs edges.
        var left = picture.GetPixel(2, 4);
        var right = picture.GetPixel(13, 4);
        Assert.True(left.R > 0.7f && left.G < 0.3f && left.B < 0.3f, $"left half should be red, was {left}");
        Assert.True(right.B > 0.7f && right.R < 0.3f, $"right half should be blue, was {right}");
        Assert.Equal(1f, left.A);
    }

    public static TheoryData<string, byte[]> UnusablePictures => new()
    {
        { "an html page", "<html>sorry</html>"u8.ToArray() },
        { "a jpeg cut after its header", LoopbackServer.Fixture("red-blue-16x8.jpg")[..40] },
    };

    /// <summary>
    /// The first value only names the case in the failure message.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnusablePictures))]
    public async Task Body_that_is_no_usable_picture_is_a_data_error(string what, byte[] body)
    {
        server.Add("/broken.jpg", 200, "image/jpeg", body);

        var request = await web.GetPicture(server.Url("/broken.jpg")).Finish();

        Assert.True(request.Result == WebResult.DataError, $"{what} gave {request.Result}");
        // The transfer itself worked, so the status stays 200 although the result is an error.
        Assert.Equal(200, request.StatusCode);
        Assert.Null(request.Picture);
        Assert.NotEqual("", request.Error);
    }

    /// <summary>
    /// The first case passes no limit of its own and must be stopped by the built-in one. The
    /// second passes 2048 and must be stopped by that.
    /// </summary>
    [Theory]
    [InlineData(60000, null)] // about 14 GB decoded
    [InlineData(8192, 2048)] // a size the caller (the news panel) has no use for
    public async Task Picture_claiming_a_huge_size_is_refused_before_decoding(int side, int? maxSide)
    {
        // A few hundred bytes whose header claims side x side pixels.
        var jpeg = LoopbackServer.Fixture("red-blue-16x8.jpg");
        int frame = FindStartOfFrame(jpeg);
        // After the two marker bytes come two of length and one of precision, then height and
        // width, each with its high byte first. For 60000, which is 0xEA60, 0xEA goes to offsets 5
        // and 7 and 0x60 to 6 and 8.
        jpeg[frame + 5] = jpeg[frame + 7] = (byte)(side >> 8);
        jpeg[frame + 6] = jpeg[frame + 8] = (byte)(side & 0xFF);
        server.Add("/bomb.jpg", 200, "image/jpeg", jpeg);

        var request = await web.GetPicture(server.Url("/bomb.jpg"), maxSide).Finish();

        Assert.Equal(WebResult.DataError, request.Result);
        Assert.Contains($"{side}x{side} is outside", request.Error);
    }

    [Theory]
    [InlineData(404, "no such board")]
    [InlineData(500, "database is down")]
    public async Task Error_status_is_an_answer_with_code_and_body(int status, string body)
    {
        server.Add("/board", status, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(body));

        var textRequest = await web.GetText(server.Url("/board")).Finish();
        var pictureRequest = await web.GetPicture(server.Url("/board")).Finish();

        // A picture request that gets an error status also hands over the body as text, so the
        // server's explanation is not lost.
        foreach (var request in new[] { textRequest, pictureRequest })
        {
            Assert.Equal(WebResult.ProtocolError, request.Result);
            Assert.Equal(status, request.StatusCode);
            Assert.Equal(body, request.Text);
            Assert.Contains(status.ToString(), request.Error);
            Assert.Null(request.Picture);
        }
    }

    [Fact]
    public async Task Refused_connection_is_a_connection_error()
    {
        // Nothing listens on the port, so the attempt fails without an answer. That is why the
        // status is 0 and the error must not speak of a timeout.
        var request = await web.GetText($"http://127.0.0.1:{LoopbackServer.UnusedPort()}/scores").Finish();

        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Equal(0, request.StatusCode);
        Assert.NotEqual("", request.Error);
        Assert.DoesNotContain("timed out", request.Error);
    }

    [Fact]
    public async Task Server_that_never_answers_times_out_as_a_connection_error()
    {
        // Must be set before the request starts, and is kept short because the test waits it out
        // in full.
        web.Timeout = 0.5;

        var request = await web.GetText(server.Url(LoopbackServer.NeverAnswersPath)).Finish();

        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Contains("timed out after 0.5 s", request.Error);
    }

    [Fact]
    public async Task Request_in_flight_reads_as_in_progress_until_shut_down()
    {
        var request = web.GetText(server.Url(LoopbackServer.NeverAnswersPath));

        Assert.False(request.IsDone);
        Assert.Equal(WebResult.InProgress, request.Result);

        web.Dispose();
        // Finish must still complete after the shutdown. A request left in progress would hang its
        // caller.
        await request.Finish();
        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Contains("cancelled", request.Error);
    }

    [Fact]
    public async Task Requests_shut_down_before_their_worker_starts_end_cancelled()
    {
        // Requests run on workers: a shutdown right after the start may come before any of them has sent a byte.
        var requests = Enumerable.Range(0, 20)
            .Select(i => i % 2 == 0 ? web.GetText(server.Url(LoopbackServer.NeverAnswersPath)) : web.PostJson(server.Url("/scores"), "{}"))
            .ToList();

        web.Dispose();

        foreach (var request in requests)
        {
            await request.Finish();
            Assert.Equal(WebResult.ConnectionError, request.Result);
            Assert.Contains("cancelled", request.Error);
        }
    }

    /// <summary>
    /// On Unix .NET parses a rooted path such as /etc/passwd as an absolute file address, so the
    /// scheme has to be checked as well as absoluteness.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("ftp://example.org/scores.txt")]
    [InlineData("scores/top")]
    [InlineData("")]
    public void Only_http_and_https_addresses_are_requested(string url)
    {
        var request = web.GetText(url);

        Assert.True(request.IsDone); // refused on the spot, nothing was sent
        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Contains("http", request.Error);
    }

    /// <summary>
    /// NaN needs its own case: each comparison with it is false, so a plain test for zero or less
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(double.NaN)]
    public void Timeout_must_be_positive(double seconds)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => web.Timeout = seconds);
    }

    /// <summary>
    /// Returns the index of the 0xFF that opens a baseline (0xC0) or progressive (0xC2) frame
    /// header. Throws if there is none, so a changed fixture fails loudly and no wrong bytes are
    /// patched.
    /// </summary>
    static int FindStartOfFrame(byte[] jpeg)
    {
        for (int i = 0; i + 1 < jpeg.Length; i++)
            if (jpeg[i] == 0xFF && jpeg[i + 1] is 0xC0 or 0xC2)
                return i;
        throw new InvalidDataException("fixture has no start-of-frame marker");
    }
}
