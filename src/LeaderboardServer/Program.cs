namespace BeatRider.LeaderboardServer;

/// <summary>
/// The leaderboard server on its own. Settings come from appsettings.json beside the program,
/// then environment variables (Leaderboard__WriteCode, ...), then flags (--Leaderboard:ReadCode=...,
/// --urls=http://0.0.0.0:5080). A server that cannot start says why in one line on the error
/// output and ends with a code per kind of fault (see <see cref="ServerStartException"/>).
/// </summary>
public static class ServerProgram
{
    public static async Task<int> Main(string[] args)
    {
        var configuration = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables()
            .AddCommandLine(args)
            .Build();
        var options = configuration.GetSection("Leaderboard").Get<LeaderboardOptions>() ?? new LeaderboardOptions();
        var url = configuration["urls"] ?? configuration["Urls"] ?? "http://127.0.0.1:5080";
        try
        {
            await using var host = await LeaderboardHost.StartAsync(options, url, logging =>
            {
                logging.AddConfiguration(configuration.GetSection("Logging"));
                logging.AddSimpleConsole(console => console.SingleLine = true);
            }, stopOnCtrlC: true);
            Console.WriteLine($"Leaderboard at {host.LeaderboardAddress} (Ctrl+C stops it)");
            await host.WaitForShutdownAsync();
            return 0;
        }
        catch (ServerStartException e)
        {
            Console.Error.WriteLine("leaderboard server: " + e.Message);
            return e.ExitCode;
        }
    }
}
