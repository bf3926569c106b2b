using BeatRider.Engine;
using BeatRider.Game;
using BeatRider.LeaderboardServer;

namespace BeatRider.App;

/// <summary>
/// The leaderboard server run inside the game, on a free loopback port with its scores in the
/// data folder, so that the board works without anything else installed; it serves the news
/// files too, to a menu that asks our default server for them. It starts when the game first
/// needs the board (a run to send, the board view, the menu's news), off the main thread, so
/// that no launch waits for it. The settings turn it off to use a server elsewhere.
/// </summary>
public sealed class EmbeddedLeaderboard : IDisposable
{
    public const string DatabaseFileName = "leaderboard.db";

    readonly LeaderboardOptions options;
    readonly Lock gate = new();
    LeaderboardHost? host;
    bool disposed;

    EmbeddedLeaderboard(LeaderboardOptions options) => this.options = options;

    /// <summary>Offers it to the game's leaderboard connection when the settings ask for it; null otherwise.</summary>
    public static EmbeddedLeaderboard? OfferIfWanted(Runtime runtime, string newsFolder)
    {
        var values = runtime.Settings.Game();
        if (!values.LeaderboardEmbedded) return null;
        var embedded = new EmbeddedLeaderboard(new LeaderboardOptions
        {
            WriteCode = values.LeaderboardWriteCode,
            ReadCode = values.LeaderboardReadCode,
            SqlitePath = Path.Combine(DataFolder.Path, DatabaseFileName),
            NewsFolder = Directory.Exists(newsFolder) ? newsFolder : "",
            // One player on loopback: the limit for a crowd of clients would only hold back a queue being sent.
            WritesPerMinute = 0,
        });
        LeaderboardConnection.For(runtime).OfferBuiltInServer(embedded.Start);
        return embedded;
    }

    /// <summary>Runs on a worker thread; says how the settings point at the server, or why it did not start.</summary>
    LeaderboardConnection.BuiltInServerStart Start()
    {
        lock (gate)
        {
            if (disposed) return new(null, "leaderboard: the game is closing; the built-in server was not started");
            try
            {
                host = LeaderboardHost.StartAsync(options, "http://127.0.0.1:0").GetAwaiter().GetResult();
            }
            catch (ServerStartException e)
            {
                return new(null, $"leaderboard: the built-in server could not start ({LogText.Escape(e.Message)}); the board will show as offline");
            }
            var served = host.Address.GetLeftPart(UriPartial.Authority);
            var board = host.LeaderboardAddress;
            bool servesNews = options.NewsFolder.Length > 0;
            return new(v => v with
            {
                LeaderboardAddress = board,
                // A news address of its own (a real news server) is left alone.
                NewsBaseAddress = v.NewsBaseAddress == GameSettingsValues.DefaultNewsBaseAddress && servesNews ? served : v.NewsBaseAddress,
            }, $"leaderboard: built-in server at {host.Address}, scores in {options.SqlitePath}");
        }
    }

    public void Dispose()
    {
        // A start under way finishes first, so that its server is stopped too.
        lock (gate)
        {
            disposed = true;
            host?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            host = null;
        }
    }
}
