namespace BeatRider.Engine.Tests.Services;

public sealed class SettingsTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("settings-").FullName;
    readonly Log log = new() { WriteToConsole = false };

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string FilePath => Path.Combine(folder, Settings.FileName);

    [Fact]
    public void First_start_writes_the_defaults_and_a_change_survives_a_reload()
    {
        var settings = Settings.Load(folder, log);
        Assert.True(File.Exists(FilePath));
        SettingsValues? seen = null;
        settings.Changed += v => seen = v;

        settings.Change(v => v with { MusicVolume = 0.25f, Muted = true, AudioOffsetMs = 40 });

        Assert.Equal(0.25f, seen?.MusicVolume);
        var reloaded = Settings.Load(folder, log).Values;
        Assert.Equal(new SettingsValues { MusicVolume = 0.25f, Muted = true, AudioOffsetMs = 40 }, reloaded);
    }

    [Fact]
    public void Music_folders_survive_a_reload_and_a_change_that_changes_nothing_writes_nothing()
    {
        var settings = Settings.Load(folder, log);
        settings.Change(v => v with { MusicFolders = ["/music", " /music ", ""], SongFiles = ["/a.mp3"] });
        Assert.Equal(["/music"], settings.Values.MusicFolders);
        Assert.Equal(["/a.mp3"], Settings.Load(folder, log).Values.SongFiles);
        int changes = 0;
        settings.Changed += _ => changes++;
        File.Delete(FilePath);

        settings.Change(v => v with { MusicVolume = v.MusicVolume });

        Assert.Equal(0, changes);
        Assert.False(File.Exists(FilePath));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("{\"musicVolume\": \"loud\"}")]
    [InlineData("")]
    public void A_damaged_file_is_kept_aside_and_the_defaults_are_used(string content)
    {
        File.WriteAllText(FilePath, content);
        var lines = new List<string>();
        log.AddSink(l => lines.Add(l.Text));

        var settings = Settings.Load(folder, log);

        Assert.Equal(new SettingsValues(), settings.Values);
        Assert.Equal(content, File.ReadAllText(FilePath + ".damaged"));
        Assert.Contains(lines, l => l.Contains("kept aside", StringComparison.Ordinal));
        Assert.True(File.Exists(FilePath), "fresh defaults are written in its place");
    }

    [Fact]
    public void Values_out_of_range_are_brought_into_range()
    {
        File.WriteAllText(FilePath, "{\"musicVolume\": 7, \"effectsVolume\": -1, \"audioOffsetMs\": 99999, \"frameRateLimit\": -5}");

        var values = Settings.Load(folder, log).Values;

        Assert.Equal((1f, 0f, SettingsValues.MaxAudioOffsetMs, 0), (values.MusicVolume, values.EffectsVolume, values.AudioOffsetMs, values.FrameRateLimit));
    }

    [Fact]
    public void Bound_keys_and_display_choices_survive_a_reload_and_names_that_are_no_key_are_dropped()
    {
        var settings = Settings.Load(folder, log);
        settings.Change(v => v with { Keys = new PlayerKeys { Up = "W", Strike2 = "j", Left2 = "a", Right = "D" }, Fullscreen = true, ShowHitErrorBar = false });
        Assert.Equal(new PlayerKeys { Up = "W", Strike2 = "J", Left2 = "A", Right = "D" }, Settings.Load(folder, log).Values.Keys);
        Assert.True(Settings.Load(folder, log).Values.Fullscreen);
        Assert.False(Settings.Load(folder, log).Values.ShowHitErrorBar);

        File.WriteAllText(FilePath, "{\"keys\": {\"up\": \"Up,Down\", \"down\": \"NoSuchKey\", \"strike\": \"5\", \"strike2\": \"Digit5\"}}");
        Assert.Equal(new PlayerKeys { Strike2 = "Digit5" }, Settings.Load(folder, log).Values.Keys);
        File.WriteAllText(FilePath, "{\"keys\": null}");
        Assert.Equal(new PlayerKeys(), Settings.Load(folder, log).Values.Keys);
    }
}
