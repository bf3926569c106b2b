namespace BeatRider.Engine;

/// <summary>
/// One request in flight or finished. The I/O runs on the thread pool; everything here is written
/// once, before <see cref="IsDone"/> turns true, and only read by the game after that, so the
/// main thread never sees a half-filled answer. Routines can yield it and resume when it is done.
/// </summary>
public sealed class WebRequest : IPendingOperation
{
    volatile bool done;
    WebResult result;
    int statusCode;
    string text = "";
    string error = "";
    DecodedPicture? decodedPicture;
    TimeSpan? retryAfter;
    Texture? picture;

    internal WebRequest(string url) => Url = url;

    public string Url { get; }

    public bool IsDone => done;

    public WebResult Result => done ? result : WebResult.InProgress;

    /// <summary>HTTP status of the answer; 0 while in progress or when no answer came.</summary>
    public int StatusCode => done ? statusCode : 0;

    /// <summary>The body as text for text requests and for error statuses; empty otherwise.</summary>
    public string Text => done ? text : "";

    /// <summary>How long an error answer asked the client to wait before it tries again; null when it did not say.</summary>
    public TimeSpan? RetryAfter => done ? retryAfter : null;

    /// <summary>What went wrong, for people to read; empty on success.</summary>
    public string Error => done ? error : "";

    /// <summary>The decoded picture of a successful picture request, otherwise null.</summary>
    public Texture? Picture
    {
        get
        {
            if (!done || decodedPicture is null) return null;
            // Made on first read, on the reading (main) thread, so the game's texture never crosses threads.
            return picture ??= new Texture(decodedPicture.Width, decodedPicture.Height, decodedPicture.Rgba, Url);
        }
    }

    internal void Complete(WebResult result, int statusCode = 0, string text = "", string error = "", DecodedPicture? picture = null, TimeSpan? retryAfter = null)
    {
        this.retryAfter = retryAfter;
        this.result = result;
        this.statusCode = statusCode;
        this.text = text;
        this.error = error;
        decodedPicture = picture;
        done = true; // volatile: publishes the fields above to whoever reads IsDone
    }
}
