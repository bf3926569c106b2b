/*
 * Checks LogFile, which copies the lines of a Log into a file from Start until Dispose. The tests
 * cover lines reaching the disk at once, the previous run's file being kept, a folder that cannot
 * be used, and the end of copying after disposal. Each test works in its own temporary folder, and
 * logs stay off the console.
 */
namespace BeatRider.Engine.Tests;

public sealed class LogFileTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("beatrider-log-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string LogPath => Path.Combine(folder, LogFile.FileName);
    string PreviousPath => Path.Combine(folder, LogFile.PreviousFileName);

    [Fact]
    public void Lines_are_on_disk_as_soon_as_they_are_logged()
    {
        var log = new Log { WriteToConsole = false };
        using var file = LogFile.Start(log, folder);

        log.Info("level loaded");
        log.Error("note spawner missing");

        // Read while the log is still open, so lines left in a buffer until disposal would be
        // missing here.
        var lines = ReadWhileOpen(LogPath);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" level loaded", lines[0]);
        Assert.EndsWith(" [error] note spawner missing", lines[1]);
    }

    [Fact]
    public void Each_run_starts_a_new_file_and_keeps_the_one_before()
    {
        // It takes three runs to show that only one older file is kept: the third start replaces
        // the first run's lines with the second's.
        Run("first run");
        Run("second run");
        Run("third run");

        Assert.Contains("third run", File.ReadAllText(LogPath));
        var previous = File.ReadAllText(PreviousPath);
        Assert.Contains("second run", previous);
        Assert.DoesNotContain("first run", previous);
    }

    [Fact]
    public void Unwritable_folder_costs_the_file_not_the_game()
    {
        // A plain file in place of the folder makes its creation fail on any system, without
        // depending on permissions.
        var blocked = Path.Combine(folder, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        var log = new Log { WriteToConsole = false };

        // Start still returns an object that can be disposed, so callers need no special case;
        // IsWriting tells whether a file is behind it.
        using var file = LogFile.Start(log, blocked);
        log.Info("still running");

        Assert.False(file.IsWriting);
        Assert.True(log.Contains("no log file this run", LogLevel.Error));
        Assert.True(log.Contains("still running"));
    }

    [Fact]
    public void Disposed_file_stops_receiving_lines()
    {
        var log = new Log { WriteToConsole = false };
        var file = LogFile.Start(log, folder);
        log.Info("before");

        file.Dispose();
        log.Info("after");

        Assert.False(file.IsWriting);
        Assert.DoesNotContain("after", File.ReadAllText(LogPath));
    }

    /// <summary>
    /// One complete run: the file is closed when the method returns, so the next Start can move it
    /// aside.
    /// </summary>
    void Run(string line)
    {
        var log = new Log { WriteToConsole = false };
        using var file = LogFile.Start(log, folder);
        log.Info(line);
    }

    static string[] ReadWhileOpen(string path)
    {
        // The writer still holds the file open. On Windows, opening it without sharing write
        // access would fail.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
    }
}
