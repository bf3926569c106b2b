/*
 * Rides the first level once with the autoplayer and posts the resulting replay to test servers
 * that check runs with the game's own program. The replay text is made lazily and shared by both
 * tests, which take the board key from its fingerprint. One test walks a server through an honest
 * run, a repeat and several altered runs, looking at status, reason and the rows left at the end.
 * The other races two servers that share one table or database file.
 */
using BeatRider.Engine;
using BeatRider.Game;
using BeatRider.Game.Tests;
using BeatRider.LeaderboardServer;

namespace BeatRider.Server.Tests;

/// <summary>Runs the server replays with the game itself before it takes their scores.</summary>
public sealed class CheckedRunTests
{
    const string R = TestServer.ReadCode;

    /// <summary>Level 1 ridden by the autoplayer, headless; the replay file it leaves, as text.</summary>
    static string RiddenReplay()
    {
        // The replay lands under this folder, so its text must be read before the method returns
        // and the folder is disposed.
        using var data = new TempDataFolder();
        var runtime = new Runtime(GameScenes.Create(new GameOptions { Autoplay = AutoplayMode.Full }));
        SceneChangeParam.For(runtime).SkipTutorial = true;
        runtime.Log.WriteToConsole = false;
        runtime.Settings = GameSettings.InMemory(new GameSettingsValues { LeaderboardAddress = "http://127.0.0.1:1/lb/", LeaderboardEmbedded = false, NewsBaseAddress = "" });
        GameScenes.PrepareContent(runtime, Path.Combine(AppContext.BaseDirectory, "content"));
        var host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow("Level1");
        Assert.True(host.StepUntil(() => RunReport.HasEnded(runtime), 300));
        host.Step();
        runtime.Files.Flush(); // the replay is written off the frame thread
        // Exactly one file is expected: a ride that left none, or two, fails here instead of
        // handing a wrong replay to the tests.
        return File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(data.Path, ReplayFolder.FolderName))));
    }

    /// <summary>
    /// The ride is the slow part, so it runs on first use only. Lazy also keeps an exception its
    /// factory throws, so a failed ride fails both tests alike.
    /// </summary>
    static readonly Lazy<string> Ridden = new(RiddenReplay);

    /// <summary>
    /// Gives a change to the server's options, not the options themselves. The boards named here
    /// refuse a run without a replay; with no names, as in the two-server test, plain runs are
    /// accepted too.
    /// </summary>
    static Func<LeaderboardOptions, LeaderboardOptions> Checking(params string[] checkedOnly) =>
        o => o with { ReplayChecker = Path.Combine(AppContext.BaseDirectory, "BeatRider.dll"), CheckWorkers = 2, CheckedOnlyBoards = checkedOnly };

    /// <summary>
    /// The board key has to come from the replay itself, because the server compares the two: the
    /// same replay sent to another board is refused.
    /// </summary>
    static string FingerprintOf(string replay) => ClaimedRun.Read(replay, out _)!.Fingerprint;

    [Fact]
    public async Task A_replayed_run_is_stored_with_the_score_the_server_computes_and_a_forged_one_is_refused_with_the_reason()
    {
        var replay = Ridden.Value;
        var board = FingerprintOf(replay);
        await using var server = await TestServer.StartAsync(configure: Checking(board));

        // The score sent is not what counts: the replay's is.
        Assert.Equal((200, "OK checked score=108600\n"), await BoardTests.PostRunAsync(server, board, new { id = "checked-run-1", name = "Rider99", score = 5, grade = "D", replay }));
        Assert.StartsWith("Rider99|108600|108600|A|", (await server.GetAsync($"{R}/board/{board}/pipe")).Body, StringComparison.Ordinal);
        // The id alone settles a repeat: this replay text could not be checked, yet the answer is
        // still a 200.
        Assert.Equal((200, "OK already\n"), await BoardTests.PostRunAsync(server, board, new { id = "checked-run-1", name = "Rider99", score = 5, grade = "D", replay = "not even a replay" }));

        // A better line written into the file, and a run with half its strikes gone, both end otherwise than they say.
        var claimedMore = replay.Replace("score=108600", "score=208600", StringComparison.Ordinal);
        // The score sent and the score line in the file agree with each other here, so only riding
        // the replay again shows the difference.
        var (status, why) = await BoardTests.PostRunAsync(server, board, new { id = "forged-run-1", name = "Cheater1", score = 208600, grade = "A", replay = claimedMore });
        Assert.Equal(422, status);
        Assert.Contains("not \"cleared: normal=0 good=0 perfect=201 missed=0 score=208600", why, StringComparison.Ordinal);
        var lines = replay.Split('\n');
        var fewer = string.Join('\n', lines.Where((l, i) => !(l.Contains(" strike\",", StringComparison.Ordinal) && i % 2 == 0)));
        (status, why) = await BoardTests.PostRunAsync(server, board, new { id = "forged-run-2", name = "Cheater2", score = 108600, grade = "A", replay = fewer });
        Assert.Equal(422, status);
        Assert.Contains("missed=", why, StringComparison.Ordinal);

        // Another level's board, a replay that is not one, and a run with none on a board that takes checked runs only.
        (status, why) = await BoardTests.PostRunAsync(server, "another-level", new { id = "wrong-board1", name = "Cheater3", score = 1, replay });
        // This board is not among the checked-only ones, yet a replay that comes with a run is
        // still held to the board it is sent to.
        Assert.Equal((422, true), (status, why.Contains("not on this board's", StringComparison.Ordinal)));
        Assert.Equal(422, (await BoardTests.PostRunAsync(server, board, new { id = "not-replay-1", name = "Cheater4", score = 1, replay = "{}" })).Status);
        // No replay at all is a 403, while a replay that fails its check is a 422.
        Assert.Equal(403, (await BoardTests.PostRunAsync(server, board, new { id = "unchecked-01", name = "Cheater5", score = 999999 })).Status);
        var elsewhere = replay.Replace("\"scene\": \"Level1\"", "\"scene\": \"MyOwnLevel\"", StringComparison.Ordinal);
        (status, why) = await BoardTests.PostRunAsync(server, board, new { id = "own-level-1", name = "Cheater6", score = 5, replay = elsewhere });
        Assert.Equal((422, true), (status, why.Contains("no level of this game", StringComparison.Ordinal)));
        // One name left means that no refused run above wrote a row.
        Assert.Equal(["Rider99"], (await server.GetAsync($"{R}/board/{board}/pipe")).Body.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('|')[0]));
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task Two_servers_on_one_database_check_the_same_run_at_once_and_take_it_once(string store)
    {
        var replay = Ridden.Value;
        var board = FingerprintOf(replay);
        // A fresh table name and file path for each case keep rows of other runs out. Both servers
        // must get the same pair, or they would not meet in one store.
        string table = "scores_" + Guid.NewGuid().ToString("N")[..12];
        var shared = Path.Combine(Path.GetTempPath(), "beatrider-shared-" + Guid.NewGuid().ToString("N") + ".db");
        await using var first = await TestServer.StartAsync(store, configure: Checking(), table: table, sqlitePath: shared);
        await using var second = await TestServer.StartAsync(store, configure: Checking(), table: table, sqlitePath: shared);
        var run = new { id = "checked-twice", name = "Rider99", score = 1, grade = "A", replay };
        var answers = await Task.WhenAll(BoardTests.PostRunAsync(first, board, run), BoardTests.PostRunAsync(second, board, run),
            BoardTests.PostRunAsync(second, board, new { id = "plain-add-01", name = "Rider99", score = 500, grade = "C" }));
        // Either server may win the race, so the answers are sorted before comparing. In ordinal
        // order the line feed of "OK\n" comes before the space in the other two.
        Assert.Equal(["OK\n", "OK already\n", "OK checked score=108600\n"], answers.Select(a => a.Body).Order(StringComparer.Ordinal));
        // The rider's plain run of 500 may land before or after the checked one; the row shows the
        // better score either way.
        Assert.StartsWith("Rider99|108600|", (await first.GetAsync($"{R}/board/{board}/pipe")).Body, StringComparison.Ordinal);

        // A level the server's game does not have cannot be checked; a board that takes any run takes it as sent.
        var elsewhere = replay.Replace("\"scene\": \"Level1\"", "\"scene\": \"MyOwnLevel\"", StringComparison.Ordinal);
        // The same altered replay gets a 422 in the other test, where the board takes checked runs
        // only.
        Assert.Equal((200, "OK\n"), await BoardTests.PostRunAsync(first, board, new { id = "own-level-1", name = "Other77", score = 5, grade = "D", replay = elsewhere }));
    }
}
