using System.Globalization;

namespace BeatRider.Engine;

/// <summary>
/// The game's web GETs. One HttpClient serves every request, so connections are pooled and
/// sockets are not exhausted. Answers arrive as <see cref="WebRequest"/>s the game polls.
/// </summary>
public sealed class WebRequests : IDisposable
{
    readonly HttpClient client = new() { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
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

    /// <summary>Fetches <paramref name="url"/> and keeps its body as text.</summary>
    public WebRequest GetText(string url) => Start(url, wantsPicture: false);

    /// <summary>Fetches <paramref name="url"/> and decodes its body as a picture.</summary>
    public WebRequest GetPicture(string url) => Start(url, wantsPicture: true);

    /// <summary>Cancels requests in flight (they end as connection errors) and releases the connections.</summary>
    public void Dispose()
    {
        if (shutdown.IsCancellationRequested) return;
        shutdown.Cancel();
        client.Dispose();
        shutdown.Dispose();
    }

    WebRequest Start(string url, bool wantsPicture)
    {
        ObjectDisposedException.ThrowIf(shutdown.IsCancellationRequested, this);
        var request = new WebRequest(url);
        if (!WebAddress.TryParse(url, out var address, out var refusal))
        {
            request.Complete(WebResult.ConnectionError, error: refusal);
            return request;
        }
        _ = RunAsync(request, address, wantsPicture, timeoutSeconds);
        return request;
    }

    async Task RunAsync(WebRequest request, Uri address, bool wantsPicture, double seconds)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(shutdown.Token);
        deadline.CancelAfter(TimeSpan.FromSeconds(seconds));
        try
        {
            using var response = await client.GetAsync(address, HttpCompletionOption.ResponseContentRead, deadline.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsByteArrayAsync(deadline.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            string charset = response.Content.Headers.ContentType?.CharSet ?? "";
            if (!response.IsSuccessStatusCode)
            {
                request.Complete(WebResult.ProtocolError, status, BodyText.Decode(body, charset), $"HTTP {status} {response.ReasonPhrase}".TrimEnd());
            }
            else if (!wantsPicture)
            {
                request.Complete(WebResult.Success, status, BodyText.Decode(body, charset));
            }
            else
            {
                var picture = PictureDecoder.TryDecode(body, out string decodeError);
                request.Complete(picture is null ? WebResult.DataError : WebResult.Success, status, error: decodeError, picture: picture);
            }
        }
        catch (OperationCanceledException) when (shutdown.IsCancellationRequested)
        {
            request.Complete(WebResult.ConnectionError, error: "cancelled: the web service shut down");
        }
        catch (OperationCanceledException)
        {
            request.Complete(WebResult.ConnectionError, error: $"timed out after {seconds.ToString(CultureInfo.InvariantCulture)} s");
        }
        catch (HttpRequestException e)
        {
            request.Complete(WebResult.ConnectionError, error: e.Message);
        }
        catch (Exception e)
        {
            // Whatever else breaks, the request must still finish, or a routine waiting on it waits forever.
            request.Complete(WebResult.ConnectionError, error: $"request failed: {e.Message}");
        }
    }
}
