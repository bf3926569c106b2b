/*
 * Pins the fingerprint by which saved replays and boards name a level. Load writes JSON text to a
 * temporary folder, reads it through LevelFile.Load and removes the folder again, so the tests
 * work on the level in memory. The last test covers the hand-over in GameSession, where a kept
 * level is fetched by name and given out once.
 */
namespace BeatRider.Game.Tests;

[Collection(ParallelTests.LevelFile)]
public class LevelFingerprintTests
{
    /// <summary>
    /// The expected value in the first test belongs to this level, so change the two together.
    /// </summary>
    const string Fixture = """{ "name": "Tiny", "music": "m", "tempo": 120, "endBeat": 12, "chart": ["8:1", "9:0+3", "10:2~1"], "multiplierThresholds": [4, 8] }""";

    static LevelFile Load(string json)
    {
        var dir = Directory.CreateTempSubdirectory("beatrider-fingerprint-");
        try
        {
            var path = Path.Combine(dir.FullName, "level.json");
            File.WriteAllText(path, json);
            return LevelFile.Load(path);
        }
        finally { dir.Delete(recursive: true); }
    }

    // Replays and boards saved by earlier versions name their level by it: an unchanged file keeps its value.
    [Fact]
    public void An_unchanged_level_file_keeps_the_fingerprint_saved_replays_name_it_by()
    {
        Assert.Equal("385cc32b8a879fc5", Load(Fixture).Fingerprint);
    }

    [Fact]
    public void A_level_with_another_chart_has_its_own_fingerprint_and_the_first_keeps_its()
    {
        var level = Load(Fixture);
        var first = level.Fingerprint;
        var part = level.WithChart(["9:0+3"]);
        Assert.NotEqual(first, part.Fingerprint);
        Assert.Equal(LevelFingerprint.Of(part), part.Fingerprint);
        Assert.Equal(first, level.Fingerprint);
    }

    [Fact]
    public void A_build_takes_the_level_its_preparation_read_once_and_only_from_the_same_file()
    {
        var session = new GameSession();
        var level = Load(Fixture);
        session.KeepPrepared("level1", level);
        // A request under the wrong name gets null and must leave the kept level in place for the
        // next line.
        Assert.Null(session.TakePrepared("level2"));
        Assert.Same(level, session.TakePrepared("level1"));
        Assert.Null(session.TakePrepared("level1"));
    }
}
