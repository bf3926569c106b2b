using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;

namespace BeatRider.Engine.Tests;

/// <summary>A real HTTP server on a free loopback port, answering from a fixed table of pages.</summary>
sealed class LoopbackServer : IDisposable
{
    public const string NeverAnswersPath = "/never-answers";

    readonly HttpListener listener;
    readonly Dictionary<string, Page> pages = new();
    readonly List<HttpListenerContext> heldOpen = new();

    public LoopbackServer()
    {
        listener = StartOnFreePort(out int port);
        BaseUrl = $"http://127.0.0.1:{port}";
        _ = ServeAsync();
    }

    public string BaseUrl { get; }

    public string Url(string path) => BaseUrl + path;

    public void Add(string path, int status, string contentType, byte[] body) => pages[path] = new Page(status, contentType, body);

    /// <summary>A redirect to another address.</summary>
    public void AddRedirect(string path, string location) => pages[path] = new Page(302, "text/plain", [], location);

    /// <summary>A body sent in chunks without a declared length, so only reading it shows its size.</summary>
    public void AddUndeclared(string path, string contentType, byte[] body) => pages[path] = new Page(200, contentType, body, Undeclared: true);

    /// <summary>A loopback port with nothing listening on it, so connecting is refused.</summary>
    public static int UnusedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public static byte[] Fixture(string name, [CallerFilePath] string here = "") =>
        File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(here)!, "Fixtures", name));

    public void Dispose()
    {
        listener.Close();
    }

    static HttpListener StartOnFreePort(out int port)
    {
        for (int attempt = 0; ; attempt++)
        {
            port = UnusedPort();
            var candidate = new HttpListener();
            candidate.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                candidate.Start();
                return candidate;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                candidate.Close(); // another process took the port between probe and start
            }
        }
    }

    async Task ServeAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }

            string path = context.Request.Url!.AbsolutePath;
            if (path == NeverAnswersPath)
            {
                lock (heldOpen) heldOpen.Add(context); // kept referenced, never answered
                continue;
            }
            var page = pages.GetValueOrDefault(path, new Page(404, "text/plain; charset=utf-8", "no such page"u8.ToArray()));
            var response = context.Response;
            response.StatusCode = page.Status;
            response.ContentType = page.ContentType;
            if (page.Location is not null) response.RedirectLocation = page.Location;
            if (page.Undeclared) response.SendChunked = true;
            else response.ContentLength64 = page.Body.Length;
            try
            {
                await response.OutputStream.WriteAsync(page.Body);
                response.Close();
            }
            catch (HttpListenerException) { /* the client stopped reading */ }
        }
    }

    sealed record Page(int Status, string ContentType, byte[] Body, string? Location = null, bool Undeclared = false);
}

static class WebRequestWaiting
{
    /// <summary>Polls like the game does; the bound only keeps a broken test from hanging the run.</summary>
    public static async Task<WebRequest> Finish(this WebRequest request)
    {
        var giveUp = DateTime.UtcNow.AddSeconds(30);
        while (!request.IsDone)
        {
            if (DateTime.UtcNow > giveUp) throw new TimeoutException($"{request.Url} never finished");
            await Task.Delay(5);
        }
        return request;
    }
}
