using System.Runtime.CompilerServices;
using BeatRider.Engine;

namespace BeatRider.Game.Tests;

static class IsolatedDataFolder
{
    /// <summary>Levels that reach their end read and write the record file: never the player's own.</summary>
    [ModuleInitializer]
    internal static void Point()
    {
        var folder = Path.Combine(Path.GetTempPath(), "beatrider-game-tests-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        };
    }
}
