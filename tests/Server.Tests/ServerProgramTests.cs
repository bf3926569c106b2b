/*
 * Calls ServerProgram.Main inside the test process with a port that a listener already holds and
 * expects the CannotListen code back, so an exception escaping Main fails the test.
 */
using System.Net;
using System.Net.Sockets;
using BeatRider.LeaderboardServer;

namespace BeatRider.Server.Tests;

public sealed class ServerProgramTests
{
    [Fact]
    public async Task An_address_already_taken_ends_the_server_with_a_failure_code_not_a_crash()
    {
        // Port 0 lets the system pick a free port, which stays taken until the finally block.
        var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var folder = Path.Combine(Path.GetTempPath(), "beatrider-server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            int port = ((IPEndPoint)taken.LocalEndpoint).Port;
            int exit = await ServerProgram.Main([$"--urls=http://127.0.0.1:{port}", $"--Leaderboard:SqlitePath={Path.Combine(folder, "scores.db")}"]);

            Assert.Equal(ServerStartException.CannotListen, exit);
        }
        finally
        {
            taken.Stop();
            Directory.Delete(folder, recursive: true);
        }
    }
}
