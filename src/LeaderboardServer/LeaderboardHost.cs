using System.Net;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.FileProviders;

namespace BeatRider.LeaderboardServer;

/// <summary>A leaderboard server running in this process: on its own, inside the game, or in tests.</summary>
public sealed class LeaderboardHost : IAsyncDisposable
{
    readonly WebApplication app;
    readonly IScoreStore store;
    readonly ReplayChecker checker;

    LeaderboardHost(WebApplication app, IScoreStore store, ReplayChecker checker, Uri address)
    {
        this.app = app;
        this.store = store;
        this.checker = checker;
        Address = address;
    }

    /// <summary>Where the server listens, e.g. http://127.0.0.1:5080/.</summary>
    public Uri Address { get; }

    /// <summary>The clients' base address: the server's address with the "/lb/" prefix.</summary>
    public string LeaderboardAddress => new Uri(Address, "lb/").ToString();

    /// <summary>
    /// Starts a server on <paramref name="url"/> (port 0 picks a free one). Logging goes to
    /// <paramref name="configureLogging"/>'s providers; the framework's request lines, which
    /// would carry the codes in their paths, are always left out. A server that cannot start
    /// raises <see cref="ServerStartException"/>, which names the port, file or host and the fault.
    /// </summary>
    public static async Task<LeaderboardHost> StartAsync(LeaderboardOptions options, string url,
        Action<ILoggingBuilder>? configureLogging = null, TimeProvider? clock = null, bool stopOnCtrlC = false, CancellationToken cancel = default)
    {
        try { options.Validate(); }
        catch (ArgumentException e) { throw new ServerStartException(ServerStartException.BadSettings, e.Message, e); }
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseKestrelCore().UseUrls(url);
        // Inside the game (or a test) the process's signals are the process's: Ctrl+C or a stop
        // request must end the game, not quietly take its server away.
        if (!stopOnCtrlC) builder.Services.AddSingleton<IHostLifetime, HostedByCaller>();
        builder.Services.AddRoutingCore();
        WriteRateLimit.Add(builder.Services, options);
        builder.Logging.ClearProviders();
        configureLogging?.Invoke(builder.Logging);
        foreach (var category in new[] { "Microsoft.AspNetCore.Hosting.Diagnostics", "Microsoft.AspNetCore.Routing", "Microsoft.AspNetCore.HttpLogging", "Microsoft.AspNetCore.Http.Result",
                     // A failed start is said once, in the caller's words, not as a stack trace here.
                     "Microsoft.Extensions.Hosting.Internal.Host" })
            builder.Logging.AddFilter(category, LogLevel.None);

        IScoreStore store = options.PostgresConnection.Length > 0
            ? new PostgresScoreStore(options.PostgresConnection, options.TableName)
            : new SqliteScoreStore(options.SqlitePath, options.TableName);
        try
        {
            await store.InitializeAsync(cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (ServerStartException.IsStoreFailure(e))
        {
            await store.DisposeAsync().ConfigureAwait(false);
            throw ServerStartException.FromStore(e, options);
        }
        var checker = new ReplayChecker(options);
        WebApplication? app = null;
        try
        {
            app = builder.Build();
            var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("BeatRider.LeaderboardServer");
            if (options.TrustedProxies.Length > 0)
            {
                var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto };
                forwarded.KnownProxies.Clear();
                forwarded.KnownIPNetworks.Clear();
                foreach (var proxy in options.TrustedProxies) forwarded.KnownProxies.Add(IPAddress.Parse(proxy));
                app.UseForwardedHeaders(forwarded);
            }
            if (options.NewsFolder.Length > 0)
                app.UseStaticFiles(new StaticFileOptions { FileProvider = new PhysicalFileProvider(Path.GetFullPath(options.NewsFolder)), RequestPath = "/kvo" });
            app.UseRouting();
            app.UseRateLimiter();
            var clockUsed = clock ?? TimeProvider.System;
            var failures = new FailureLog(logger, clockUsed, FailureLog.DefaultInterval);
            new LeaderboardEndpoints(store, checker, options, failures, logger, clockUsed).Map(app);
            try { await app.StartAsync(cancel).ConfigureAwait(false); }
            catch (Exception e) when (e is IOException or InvalidOperationException or System.Net.Sockets.SocketException)
            {
                throw ServerStartException.FromListening(e, url);
            }
            var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            var address = new Uri(bound.Replace("[::]", "127.0.0.1", StringComparison.Ordinal).TrimEnd('/') + "/");
            ServerLog.Listening(logger, address, options.PostgresConnection.Length > 0 ? "PostgreSQL" : Path.GetFullPath(options.SqlitePath));
            return new LeaderboardHost(app, store, checker, address);
        }
        catch
        {
            if (app is not null) await app.DisposeAsync().ConfigureAwait(false);
            await checker.DisposeAsync().ConfigureAwait(false);
            await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>Runs until the process is told to stop.</summary>
    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    sealed class HostedByCaller : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        await checker.DisposeAsync().ConfigureAwait(false);
        await store.DisposeAsync().ConfigureAwait(false);
    }
}
