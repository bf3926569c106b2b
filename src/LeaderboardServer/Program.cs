namespace BeatRider.LeaderboardServer;

/// <summary>
/// The leaderboard server on its own. Settings come from appsettings.json beside the program,
/// then environment variables (Leaderboard__WriteCode, ...), then flags (--Leaderboard:ReadCode=...,
/// --urls=http://0.0.0.0:5080).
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
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("leaderboard server: " + e.Message);
            return 2;
        }
        catch (IOException e)
        {
            // The address is taken or not this machine's: said in one line, not as a crash.
            Console.Error.WriteLine("leaderboard server: " + e.Message);
            return 1;
        }
    }
}
