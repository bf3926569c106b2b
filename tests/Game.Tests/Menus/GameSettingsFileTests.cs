/*
 * These tests take the settings through a real file in a temporary folder: each one changes the
 * settings or writes the JSON by hand, then loads the folder again and compares what the new
 * instance holds. That second load matters, because the instance that made a change would show it
 * even if nothing had reached the disk. One file carries the engine's values, read through Values
 * and changed by Change, and the game's, read through Game() and changed by ChangeGame. xUnit
 * builds a new instance of the class for each test, so no two tests share a folder, and Dispose
 * removes it afterwards.
 */
using BeatRider.Engine;

namespace BeatRider.Game.Tests;

/// <summary>The game's settings in settings.json beside the engine's, as earlier versions of the game wrote the file.</summary>
[Collection(ParallelTests.GameSettingsFile)]
public sealed class GameSettingsFileTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("game-settings-").FullName;
    readonly Log log = new() { WriteToConsole = false };

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string FilePath => Path.Combine(folder, Settings.FileName);

    const string EarlierFile = """
        {
          "musicVolume": 0.5,
          "effectsVolume": 1,
          "muted": false,
          "audioOffsetMs": 30,
          "frameRateLimit": null,
          "leaderboardAddress": "http://example.test/lb/",
          "leaderboardWriteCode": "write-code",
          "leaderboardReadCode": "read-code",
          "leaderboardEmbedded": false,
          "newsBaseAddress": "http://example.test/",
          "keys": { "up": "W", "strike2": "J" },
          "fullscreen": true,
          "showHitErrorBar": false
        }
        """;

    [Fact]
    public void A_file_of_an_earlier_version_loads_whole_and_an_override_for_the_run_never_reaches_it()
    {
        File.WriteAllText(FilePath, EarlierFile);
        var settings = GameSettings.Load(folder, log);
        Assert.Equal((0.5f, 30, true), (settings.Values.MusicVolume, settings.Values.AudioOffsetMs, settings.Values.Fullscreen));
        // The records are compared whole, so a property not listed here must have come back as its
        // default. The news address loses the trailing slash it has in the file, while the
        // leaderboard's address keeps its own.
        Assert.Equal(new GameSettingsValues
        {
            LeaderboardAddress = "http://example.test/lb/", LeaderboardWriteCode = "write-code", LeaderboardReadCode = "read-code",
            LeaderboardEmbedded = false, NewsBaseAddress = "http://example.test", Keys = new PlayerBindings { Up = "W", Strike2 = "J" }, ShowHitErrorBar = false,
        }, settings.Game());

        // The override comes before the two changes on purpose: each of them saves the file, and
        // that is when the overriding address could slip into it. The reload below must still find
        // the address of the file.
        settings.OverridePartForThisRun<GameSettingsValues>(v => v with { LeaderboardAddress = "http://127.0.0.1:1234/lb/" });
        settings.ChangeGame(v => v with { ShowHitErrorBar = true });
        settings.Change(v => v with { MusicVolume = 0.75f });
        Assert.Equal("http://127.0.0.1:1234/lb/", settings.Game().LeaderboardAddress);

        var reloaded = GameSettings.Load(folder, log);
        Assert.Equal(("http://example.test/lb/", true, "W"), (reloaded.Game().LeaderboardAddress, reloaded.Game().ShowHitErrorBar, reloaded.Game().Keys.Up));
        Assert.Equal(0.75f, reloaded.Values.MusicVolume);
    }

    [Fact]
    public void Bound_keys_and_display_choices_survive_a_reload_and_names_that_are_no_key_are_dropped()
    {
        var settings = GameSettings.Load(folder, log);
        // Two names are given in lower case; after the reload "j" reads as "J" and "a" as "A".
        settings.ChangeGame(v => v with { Keys = new PlayerBindings { Up = "W", Strike2 = "j", Left2 = "a", Right = "D" }, ShowHitErrorBar = false });
        settings.Change(v => v with { Fullscreen = true });
        var reloaded = Settings.Load(folder, log);
        Assert.Equal(new PlayerBindings { Up = "W", Strike2 = "J", Left2 = "A", Right = "D" }, reloaded.Game().Keys);
        Assert.True(reloaded.Values.Fullscreen);
        Assert.False(reloaded.Game().ShowHitErrorBar);

        // Key is an enum, and .NET's own enum parsing accepts a list such as "Up,Down" and a bare
        // number such as "5". Neither counts as a key name here: both fall back to the default, as
        // "NoSuchKey" does, and "Digit5" alone is kept.
        File.WriteAllText(FilePath, "{\"keys\": {\"up\": \"Up,Down\", \"down\": \"NoSuchKey\", \"strike\": \"5\", \"strike2\": \"Digit5\"}}");
        Assert.Equal(new PlayerBindings { Strike2 = "Digit5" }, Settings.Load(folder, log).Game().Keys);
        File.WriteAllText(FilePath, "{\"keys\": null}");
        Assert.Equal(new PlayerBindings(), Settings.Load(folder, log).Game().Keys);
    }

    [Fact]
    public void Music_folders_survive_a_reload_and_a_change_that_changes_nothing_writes_nothing()
    {
        var settings = GameSettings.Load(folder, log);
        // The second folder equals the first once its spaces are trimmed, and the third is empty,
        // so one of the three remains.
        settings.ChangeGame(v => v with { MusicFolders = ["/music", " /music ", ""], SongFiles = ["/a.mp3"] });
        Assert.Equal(["/music"], settings.Game().MusicFolders);
        Assert.Equal(["/a.mp3"], Settings.Load(folder, log).Game().SongFiles);
        int changes = 0;
        settings.Changed += _ => changes++;
        // With the file gone, a save of any kind would create it again, so its absence at the end
        // proves that nothing was written.
        File.Delete(FilePath);

        settings.ChangeGame(v => v with { MusicFolders = v.MusicFolders });
        settings.Change(v => v with { MusicVolume = v.MusicVolume });

        Assert.Equal(0, changes);
        Assert.False(File.Exists(FilePath));
    }
}
