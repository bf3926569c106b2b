/*
 * Checks that a value set for this run stays in force while other settings change, yet is missing
 * from what a second Settings.Load reads from the same folder.
 */
namespace BeatRider.Engine.Tests;

public sealed class SettingsOverrideTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("settings-").FullName;
    readonly Log log = new() { WriteToConsole = false };

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Values_for_this_run_hold_across_changes_and_never_reach_the_file()
    {
        var settings = Settings.Load(folder, log);
        SettingsValues? seen = null;
        settings.Changed += v => seen = v;

        settings.OverrideForThisRun(v => v with { AudioOffsetMs = 120 });
        Assert.Equal(120, settings.Values.AudioOffsetMs);
        Assert.Equal(120, seen?.AudioOffsetMs);

        settings.Change(v => v with { MusicVolume = 0.5f });
        Assert.Equal(0.5f, settings.Values.MusicVolume);
        Assert.Equal(120, settings.Values.AudioOffsetMs);

        // A fresh load sees only the file. Comparing the whole record shows that MusicVolume was
        // saved and that the 120 ms offset did not slip in with it.
        var reloaded = Settings.Load(folder, log).Values;
        Assert.Equal(new SettingsValues { MusicVolume = 0.5f }, reloaded);
    }
}
