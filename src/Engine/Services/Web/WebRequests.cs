using System.Globalization;

namespace BeatRider.Engine;

/// <summary>
/// The game's web requests (GETs, and POSTs of JSON). One HttpClient serves every request, so connections are pooled and
/// sockets are not exhausted. Answers arrive as <see cref="WebRequest"/>s the game polls.
/// Bodies are read up to a limit per kind, and redirects are followed only on the same host.
/// </summary>
public sealed class WebRequests : IDisposable
{
    /// <summary>Redirects followed before a request gives up.</summary>
    public const int MaxRedirects = 5;

    // Redirects are followed here, not by the handler, so that each one can be checked.
    readonly HttpClient client = new(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    readonly CancellationTokenSource shutdown = new();
    double timeoutSeconds = 10;

    /// <summary>
    /// Seconds a request may take from start to the last byte of its body; applies to requests
    /// started afterwards. Kept per request because HttpClient's own time-out is frozen after first use.
    /// </summary>
    public double Timeout
    {
        get => timeoutSeconds;
        set
        {
            if (!(value > 0) || double.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "the time-out must be a positive number of seconds");
            timeoutSeconds = value;
        }
    }

    /// <summary>Largest text body read (leaderboard lists, announcements): far above what they hold, far below a flood.</summary>
    public int MaxTextBytes { get; set; } = 1 << 20;

    /// <summary>Largest picture body read (announcement pictures, thumbnails).</summary>
    public int MaxPictureBytes { get; set; } = 8 << 20;

    /// <summary>Fetches <paramref name="url"/> and keeps its body as text.</summary>
    public WebRequest GetText(string url) => Start(url, wantsPicture: false, 0);

    /// <summary>Sends <paramref name="json"/> to <paramref name="url"/> with POST and keeps the answer as text; redirects are not followed.</summary>
    public WebRequest PostJson(string url, string json) => Start(url, wantsPicture: false, 0, json);

    /// <summary>
    /// Fetches <paramref name="url"/> and decodes its body as a picture no wider or taller than
    /// <paramref name="maxSide"/> pixels (the largest texture when not given). The size is read
    /// from the picture's header before any pixel is decoded.
    /// </summary>
    public WebRequest GetPicture(string url, int? maxSide = null) => Start(url, wantsPicture: true, Math.Min(maxSide ?? PictureDecoder.MaxSide, PictureDecoder.MaxSide));

    /// <summary>Cancels requests in flight (they end as connection errors) and releases the connections.</summary>
    public void Dispose()
    {
        if (shutdown.IsCancellationRequested) return;
        shutdown.Cancel();
        client.Dispose();
        shutdown.Dispose();
    }

    WebRequest Start(string url, bool wantsPicture, int maxSide, string? json = null)
    {
        ObjectDisposedException.ThrowIf(shutdown.IsCancellationRequested, this);
        var request = new WebRequest(url);
        if (!WebAddress.TryParse(url, out var address, out var refusal))
        {
            request.Complete(WebResult.ConnectionError, error: refusal);
            return request;
        }
        // Started on a worker: resolving the host and opening the connection run synchronously up to the
        // first await and took 9-10 ms on the frame that sent a score.
        var token = shutdown.Token;
        double seconds = timeoutSeconds;
        int maxBytes = wantsPicture ? MaxPictureBytes : MaxTextBytes;
        _ = Task.Run(() => RunAsync(request, address, wantsPicture, maxSide, seconds, maxBytes, json, token));
        return request;
    }

    async Task RunAsync(WebRequest request, Uri address, bool wantsPicture, int maxSide, double seconds, int maxBytes, string? json, CancellationToken shutDown)
    {
        try
        {
            // The service may have shut down before the worker got here: the client and its token source are then disposed.
            shutDown.ThrowIfCancellationRequested();
            using var deadline = CancellationTokenSource.CreateLinkedTokenSource(shutDown);
            deadline.CancelAfter(TimeSpan.FromSeconds(seconds));
            using var response = json is null
                ? await FollowRedirects(request, address, deadline.Token).ConfigureAwait(false)
                : await PostAsync(address, json, deadline.Token).ConfigureAwait(false);
            if (response is null) return;
            int status = (int)response.StatusCode;
            var retryAfter = response.Headers.RetryAfter is { } after ? after.Delta ?? (after.Date - DateTimeOffset.UtcNow) : null;
            var body = await ReadBody(response.Content, maxBytes, deadline.Token).ConfigureAwait(false);
            if (body is null)
            {
                request.Complete(WebResult.DataError, status, error: $"the answer is larger than {maxBytes} bytes, the most a {(wantsPicture ? "picture" : "text")} request reads");
                return;
            }
            string charset = response.Content.Headers.ContentType?.CharSet ?? "";
            if (!response.IsSuccessStatusCode)
            {
                BodyText.TryDecode(body, charset, out string errorText, out _);
                request.Complete(WebResult.ProtocolError, status, errorText, $"HTTP {status} {LogText.Escape(response.ReasonPhrase)}".TrimEnd(), retryAfter: retryAfter);
            }
            else if (!wantsPicture)
            {
                if (BodyText.TryDecode(body, charset, out string text, out string decodeError)) request.Complete(WebResult.Success, status, text);
                else request.Complete(WebResult.DataError, status, error: decodeError);
            }
            else
            {
                var picture = PictureDecoder.TryDecode(body, maxSide, out string decodeError);
                request.Complete(picture is null ? WebResult.DataError : WebResult.Success, status, error: decodeError, picture: picture);
            }
        }
        catch (Exception e) when (shutDown.IsCancellationRequested && e is OperationCanceledException or ObjectDisposedException or HttpRequestException)
        {
            request.Complete(WebResult.ConnectionError, error: "cancelled: the web service shut down");
        }
        catch (OperationCanceledException)
        {
            request.Complete(WebResult.ConnectionError, error: $"timed out after {seconds.ToString(CultureInfo.InvariantCulture)} s");
        }
        catch (HttpRequestException e)
        {
            request.Complete(WebResult.ConnectionError, error: LogText.Escape(e.Message));
        }
        catch (Exception e)
        {
            // Whatever else breaks, the request must still finish, or a routine waiting on it waits forever.
            request.Complete(WebResult.ConnectionError, error: $"request failed: {LogText.Escape(e.Message)}");
        }
    }

    async Task<HttpResponseMessage> PostAsync(Uri address, string json, CancellationToken token)
    {
        using var content = new StringContent(json, System.Text.Encoding.UTF8, "application/json");
        return await client.PostAsync(address, content, token).ConfigureAwait(false);
    }

    /// <summary>
    /// The final answer's headers, after redirects on the same host (http to https allowed, never
    /// back); null when the request was completed as refused.
    /// </summary>
    async Task<HttpResponseMessage?> FollowRedirects(WebRequest request, Uri address, CancellationToken token)
    {
        for (int hop = 0; ; hop++)
        {
            var response = await client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if ((int)response.StatusCode is not (301 or 302 or 303 or 307 or 308) || response.Headers.Location is not { } location)
                return response;
            response.Dispose();
            var next = location.IsAbsoluteUri ? location : new Uri(address, location);
            string? refusal =
                hop >= MaxRedirects ? $"more than {MaxRedirects} redirects" :
                !WebAddress.TryParse(next.AbsoluteUri, out _, out string notWeb) ? "a redirect to " + notWeb :
                !string.Equals(next.IdnHost, address.IdnHost, StringComparison.OrdinalIgnoreCase) ? $"a redirect from {address.IdnHost} to another host ({LogText.Escape(next.IdnHost)}) is not followed" :
                address.Scheme == Uri.UriSchemeHttps && next.Scheme != Uri.UriSchemeHttps ? "a redirect from https to plain http is not followed" :
                null;
            if (refusal is not null)
            {
                request.Complete(WebResult.ConnectionError, error: refusal);
                return null;
            }
            address = next;
        }
    }

    /// <summary>The body, or null as soon as it proves longer than the limit (declared or read).</summary>
    static async Task<byte[]?> ReadBody(HttpContent content, int maxBytes, CancellationToken token)
    {
        if (content.Headers.ContentLength is long declared && declared > maxBytes) return null;
        using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var body = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            if (body.Length + read > maxBytes) return null;
            body.Write(buffer, 0, read);
        }
        return body.ToArray();
    }
}
