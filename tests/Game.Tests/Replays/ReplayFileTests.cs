/*
 * Checks replays by way of real files in temporary folders and against a real level. A saved
 * replay must read back unchanged, a damaged or foreign file must be refused with its reason, and
 * a folder must drop old replays level by level. The last test asks a replay whether it fits its
 * level, by the number of its commands and by their times. Sample builds the replay for the round
 * trip and the folder test.
 */
using BeatRider.Engine;

namespace BeatRider.Game.Tests;

public class ReplayFileTests
{
    /// <summary>
    /// The long fractions would show any rounding in the file, and the two commands at 9.1 show
    /// that commands with equal times keep their order.
    /// </summary>
    static Replay Sample(string scene = "Level1", DateTimeOffset? at = null) => new(scene, "Level1", "0123456789abcdef", at ?? new DateTimeOffset(2026, 12, 24, 14, 0, 0, TimeSpan.Zero), "cleared: ...",
        [new(8.499999836087229, RiderCommand.Strike), new(8.533333169420562, RiderCommand.Release), new(9.1, RiderCommand.Up), new(9.1, RiderCommand.Left)]);

    [Fact]
    public void A_saved_replay_reads_back_with_its_times_to_the_last_bit()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("beatrider-replay-").FullName, "a.json");
        var saved = Sample();
        saved.Save(path);
        var read = Replay.Load(path);
        Assert.Equal(saved.Events, read.Events);
        Assert.Equal((saved.Scene, saved.Fingerprint, saved.Recorded, saved.Result), (read.Scene, read.Fingerprint, read.Recorded, read.Result));
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// Each row gives the file's text and words the message must hold. Commands are counted from 1:
    /// with "2 strike" before "1 release" the time runs backwards at the second entry, so command 2
    /// is blamed.
    /// </summary>
    [Theory]
    [InlineData("{", "damaged")]
    [InlineData("""{"format":"beat-rider-replay","version":2,"scene":"Level1","fingerprint":"x","events":[]}""", "version 2")]
    [InlineData("""{"format":"beat-rider-replay","version":1,"scene":"Level1","fingerprint":"x","events":["2 strike","1 release"]}""", "command 2")]
    [InlineData("""{"format":"beat-rider-replay","version":1,"scene":"Level1","fingerprint":"x","events":["1 jump"]}""", "command 1")]
    [InlineData("""{"format":"beat-rider-replay","version":1,"scene":"Level1","events":[]}""", "missing")]
    [InlineData("""{"format":"beat-rider-replay","version":1,"scene":"Level1","fingerprint":"x","events":[],"cheat":1}""", "damaged")]
    [InlineData("""{"format":"level","version":1}""", "not a replay")]
    [InlineData("""{"format":"beat-rider-replay","version":1,"scene":"Level2","scene":"Level1","fingerprint":"x","events":[]}""", "'scene' is given twice")]
    public void A_damaged_or_foreign_file_is_refused_saying_why(string content, string reason)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("beatrider-replay-").FullName, "bad.json");
        File.WriteAllText(path, content);
        var e = Assert.Throws<InvalidDataException>(() => Replay.Load(path));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_folder_keeps_the_newest_replays_of_each_level()
    {
        var folder = Directory.CreateTempSubdirectory("beatrider-replays-").FullName;
        var start = new DateTimeOffset(2026, 12, 24, 10, 0, 0, TimeSpan.Zero);
        for (int i = 0; i < ReplayFolder.KeptPerLevel + 3; i++) Assert.NotNull(ReplayFolder.Save(folder, "Level1", Sample(at: start.AddMinutes(i)), new Log()));
        Assert.NotNull(ReplayFolder.Save(folder, "Level2", Sample("Level2", start), new Log()));

        // The names carry date and time in fixed-width digits, so ordinal order within a level is
        // also order of time.
        var kept = Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        // The limit counts for each level apart: Level1 fills its share and the single Level2
        // replay comes on top.
        Assert.Equal(ReplayFolder.KeptPerLevel + 1, kept.Count);
        Assert.Equal("Level1-20261224-100300-000.json", kept[0]); // the three oldest went
        Assert.Contains("Level2-20261224-100000-000.json", kept);
    }
    /// <summary>
    /// A null refusal means the replay is accepted. 3920 commands sit exactly on the limit and 3921
    /// are one over; the late rows hold a single command, so the count cannot be what refuses them.
    /// </summary>
    public static TheoryData<string, int, double, string?> Floods => new()
    {
        // Level 1 lasts 98 s on the level clock (12 + 184 beats at 120 a minute): 40 commands a second at most.
        { "a ride's worth", 3920, 9, null },
        { "more than a ride could make", 3921, 9, "holds 3921 commands, more than the 3920" },
        { "past the end", 1, 104, "command 1 stands at 104 s, past the end of" },
        { "far past the end", 1, 1e300, "command 1 stands at 1E+300 s" },
    };

    [Theory]
    [MemberData(nameof(Floods))]
    public void A_replay_is_bounded_by_what_its_level_could_take(string what, int commands, double at, string? refusal)
    {
        // The bounds come from the game's own level1.json, so a new tempo or end beat there moves
        // the numbers in Floods.
        var level = LevelFile.Load(Path.Combine(LevelRun.ContentRoot, GameContent.LevelFolder, "level1.json"));
        var replay = new Replay("Level1", level.Name, LevelFingerprint.Of(level), DateTimeOffset.UnixEpoch, null,
            Enumerable.Repeat(new RiderEvent(at, RiderCommand.Strike), commands).ToArray());
        var why = replay.RefusalFor("Level1", level);
        if (refusal is null) Assert.True(why is null, $"{what}: {why}");
        else Assert.Contains(refusal, why, StringComparison.Ordinal);
    }
}
