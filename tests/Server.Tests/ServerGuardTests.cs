/*
 * Checks the server's guards in three ways: over HTTP against a running test server, directly on
 * FailureLog with a clock the test moves by hand, and by launching the server assembly as a child
 * process. The start-up theory takes its rows from StartFaults, turns each fault name into
 * command-line arguments and passes them to RunServer, which returns the exit code and the
 * combined output. The fault name ties the table to the switch, so a row without its own case runs
 * with the default database argument.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using BeatRider.LeaderboardServer;
using Microsoft.Extensions.Logging;

namespace BeatRider.Server.Tests;

/// <summary>What keeps the server standing: write limits per address, bounded failure logging, and start-up faults said in one line.</summary>
public sealed class ServerGuardTests
{
    const string W = TestServer.WriteCode, R = TestServer.ReadCode;

    [Fact]
    public async Task Writes_beyond_the_limit_get_429_with_Retry_After_and_reads_go_on()
    {
        // TestServer starts with no write limit, so one is set here. Six writes a minute is one
        // per 10 s, which gives the upper bound for Retry-After below.
        await using var server = await TestServer.StartAsync(configure: o => o with { WritesPerMinute = 6, WriteBurst = 3 });
        for (int i = 0; i < 3; i++) Assert.Equal(200, (await server.GetAsync($"{W}/add/Rider99/{i}/{i}/A")).Status);
        using var refused = await server.Http.GetAsync($"{W}/add/Rider99/9/9/A");
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // A missing header, or one holding a date instead of a delay, becomes -1 and fails the
        // range check.
        Assert.InRange(refused.Headers.RetryAfter?.Delta?.TotalSeconds ?? -1, 1, 10);
        // This is the first POST, yet it is refused, so both ways of writing must draw on one
        // allowance.
        Assert.Equal(429, (await BoardTests.PostRunAsync(server, "lvl1", new { id = "limited-run", name = "Rider99", score = 1 })).Status);
        for (int i = 0; i < 10; i++) Assert.Equal(200, (await server.GetAsync($"{R}/pipe/")).Status);
        // Scores 0, 1 and 2 were accepted. A best of 2 shows that the refused 9 was not stored.
        Assert.StartsWith("Rider99|2|", (await server.GetAsync($"{R}/pipe/")).Body, StringComparison.Ordinal);
    }

    sealed class ManualClock : TimeProvider
    {
        /// <summary>
        /// The test moves time by assigning this field. Only GetUtcNow is overridden, so timers and
        /// timestamps taken from this provider still follow the system.
        /// </summary>
        public DateTimeOffset Now = new(2026, 12, 25, 12, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => Now;
    }

    [Fact]
    public void A_run_of_failures_writes_one_line_per_kind_and_interval_with_the_count()
    {
        var lines = new List<string>();
        using var factory = LoggerFactory.Create(b => b.AddProvider(new ListLogger(lines)));
        var clock = new ManualClock();
        var failures = new FailureLog(factory.CreateLogger("test"), clock, TimeSpan.FromSeconds(10));
        // The clock stands still here, so the first call writes a line and the other 4999 are only
        // counted.
        for (int i = 0; i < 5000; i++) failures.Failed("storage", "disk I/O error");
        failures.Failed("run check", "no game");
        // The run check line appears although the storage interval is still open: each kind has
        // its own interval.
        Assert.Equal(["leaderboard storage failed: disk I/O error", "leaderboard run check failed: no game"], lines);
        // 11 s passes the 10 s interval, so the next storage failure is written and carries the
        // count 5000 - 1 = 4999.
        clock.Now += TimeSpan.FromSeconds(11);
        failures.Failed("storage", "disk I/O error");
        Assert.Equal("leaderboard storage failed: disk I/O error (4999 more failures of this kind in the last 10 s)", lines[^1]);
        Assert.Equal(3, lines.Count);
    }

    public static TheoryData<string, int, string> StartFaults() => new()
    {
        { "port", ServerStartException.CannotListen, "the port is in use" },
        { "damaged", ServerStartException.DatabaseDamaged, "is damaged or is not a SQLite database" },
        { "read-only file system", ServerStartException.DatabaseNotWritable, "/proc/" },
        { "postgres away", ServerStartException.DatabaseUnreachable, "cannot reach PostgreSQL at 127.0.0.1:" },
        { "no codes", ServerStartException.BadSettings, "Leaderboard:WriteCode is not set" },
    };

    [Theory]
    [MemberData(nameof(StartFaults))]
    public void The_server_that_cannot_start_says_why_in_one_line_with_a_code_per_fault(string fault, int exitCode, string said)
    {
        var folder = Directory.CreateTempSubdirectory("beatrider-start-").FullName;
        // Held open for the whole test, so the port is certain to be taken in the "port" case.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        int port = ((IPEndPoint)taken.LocalEndpoint).Port;
        // Other faults ask for port 0, any free port, so listening cannot be what stops them.
        var args = new List<string> { $"--urls=http://127.0.0.1:{(fault == "port" ? port : 0)}", $"--Leaderboard:WriteCode={(fault == "no codes" ? "" : W)}", $"--Leaderboard:ReadCode={R}" };
        switch (fault)
        {
            case "damaged":
                // The cast keeps the low 8 bits, giving 0, 37, 74 and so on (i = 7 gives 259,
                // stored as 3), so the file lacks the SQLite header.
                File.WriteAllBytes(Path.Combine(folder, "board.db"), Enumerable.Range(0, 8192).Select(i => (byte)(i * 37)).ToArray());
                args.Add($"--Leaderboard:SqlitePath={Path.Combine(folder, "board.db")}");
                break;
            case "read-only file system":
                // Linux does not let even root create folders under /proc, so this fails whatever
                // user runs the tests.
                args.Add("--Leaderboard:SqlitePath=/proc/beatrider/board.db");
                break;
            case "postgres away":
                // Needs nothing to be listening on the next port. The 3 s timeout keeps the
                // attempt well inside RunServer's 60 s.
                args.Add($"--Leaderboard:PostgresConnection=Host=127.0.0.1;Port={port + 1};Username=u;Password=p;Database=d;Timeout=3");
                break;
            default:
                args.Add($"--Leaderboard:SqlitePath={Path.Combine(folder, "board.db")}");
                break;
        }
        var (exit, errors) = RunServer(folder, args);
        Assert.Equal(exitCode, exit);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("leaderboard server: ", line, StringComparison.Ordinal);
        Assert.Contains(said, line, StringComparison.Ordinal);
        if (fault == "port") Assert.Contains($"127.0.0.1:{port}", line, StringComparison.Ordinal);
        if (fault == "damaged") Assert.Contains(Path.Combine(folder, "board.db"), line, StringComparison.Ordinal);
        Assert.DoesNotContain(W, line, StringComparison.Ordinal);
        Directory.Delete(folder, recursive: true);
    }

    static (int Exit, string Output) RunServer(string folder, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false, WorkingDirectory = folder };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "BeatRider.LeaderboardServer.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Both streams are read before the wait, because a child that fills a redirected pipe
        // nobody reads would block and never exit.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the server kept running");
        }
        return (process.ExitCode, output.Result + errors.Result);
    }
}
