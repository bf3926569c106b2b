using BeatRider.Engine;

namespace BeatRider.Game.Tests;

/// <summary>Points the game's data folder at a fresh temporary folder for one test, and removes it afterwards.</summary>
public sealed class TempDataFolder : IDisposable
{
    readonly string? previous = Environment.GetEnvironmentVariable(DataFolder.OverrideVariable);

    public TempDataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "beatrider-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, Path);
    }

    public string Path { get; }

    public string RecordPath => System.IO.Path.Combine(Path, SaveSystem.FileName);

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, previous);
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
