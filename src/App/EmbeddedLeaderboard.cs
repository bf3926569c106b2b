using BeatRider.Engine;
using BeatRider.Game;
using BeatRider.LeaderboardServer;

namespace BeatRider.App;

/// <summary>
/// The leaderboard server run inside the game, on a free loopback port with its scores in the
/// data folder, so that the board works without anything else installed; it serves the news
/// files too, to a menu that asks our default server for them. The settings turn it off to use
/// a server elsewhere.
/// </summary>
public sealed class EmbeddedLeaderboard : IDisposable
{
    public const string DatabaseFileName = "leaderboard.db";

    readonly LeaderboardHost host;

    EmbeddedLeaderboard(LeaderboardHost host) => this.host = host;

    /// <summary>Starts it when the settings ask for it and points the game's client at it; null otherwise or when it cannot start.</summary>
    public static EmbeddedLeaderboard? StartIfWanted(Runtime runtime, string newsFolder)
    {
        var values = runtime.Settings.Game();
        if (!values.LeaderboardEmbedded) return null;
        var options = new LeaderboardOptions
        {
            WriteCode = values.LeaderboardWriteCode,
            ReadCode = values.LeaderboardReadCode,
            SqlitePath = Path.Combine(DataFolder.Path, DatabaseFileName),
            NewsFolder = Directory.Exists(newsFolder) ? newsFolder : "",
        };
        try
        {
            var host = LeaderboardHost.StartAsync(options, "http://127.0.0.1:0").GetAwaiter().GetResult();
            var served = host.Address.GetLeftPart(UriPartial.Authority);
            runtime.Settings.OverridePartForThisRun<GameSettingsValues>(v => v with
            {
                LeaderboardAddress = host.LeaderboardAddress,
                // A news address of its own (a real news server) is left alone.
                NewsBaseAddress = v.NewsBaseAddress == GameSettingsValues.DefaultNewsBaseAddress && options.NewsFolder.Length > 0 ? served : v.NewsBaseAddress,
            });
            runtime.Log.Info($"leaderboard: built-in server at {host.Address}, scores in {options.SqlitePath}");
            return new EmbeddedLeaderboard(host);
        }
        catch (Exception e) when (e is IOException or ArgumentException or InvalidOperationException or System.Data.Common.DbException)
        {
            runtime.Log.Error($"leaderboard: the built-in server could not start ({LogText.Escape(e.Message)}); the board will show as offline");
            return null;
        }
    }

    public void Dispose() => host.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
