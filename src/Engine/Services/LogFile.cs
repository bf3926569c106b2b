using System.Globalization;

namespace BeatRider.Engine;

/// <summary>
/// Appends the log's lines to game.log in the data folder, one file per run; the run before is
/// kept as game.previous.log. Each line is flushed, so a crash loses nothing already logged.
/// Writing to disk is a convenience: when it fails the game goes on and the file stops.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "game.log";
    public const string PreviousFileName = "game.previous.log";

    readonly Log log;
    StreamWriter? writer;

    LogFile(Log log, StreamWriter? writer)
    {
        this.log = log;
        this.writer = writer;
        if (writer is not null) log.AddSink(Write);
    }

    /// <summary>Whether lines still reach the file.</summary>
    public bool IsWriting => writer is not null;

    /// <summary>
    /// Starts a new file in <paramref name="folder"/> (the data folder by default) and feeds it
    /// every later line of <paramref name="log"/>. If the file cannot be made, says so in the log
    /// and returns a log file that writes nothing.
    /// </summary>
    public static LogFile Start(Log log, string? folder = null)
    {
        try
        {
            folder ??= DataFolder.Path;
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, FileName);
            if (File.Exists(path)) File.Move(path, Path.Combine(folder, PreviousFileName), overwrite: true);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            return new LogFile(log, new StreamWriter(stream) { AutoFlush = true });
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            log.Error("no log file this run: " + e.Message);
            return new LogFile(log, null);
        }
    }

    public void Dispose()
    {
        log.RemoveSink(Write);
        CloseQuietly();
    }

    void Write(LogLine line)
    {
        if (writer is null) return;
        try
        {
            var time = DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);
            writer.WriteLine(line.Level == LogLevel.Error ? $"{time} [error] {line.Text}" : $"{time} {line.Text}");
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            // Not logged through the log: that would come straight back here. The sink stays
            // registered as a no-op, since the log is walking its sinks right now.
            Console.Error.WriteLine("[error] the log file stopped: " + e.Message);
            CloseQuietly();
        }
    }

    void CloseQuietly()
    {
        var closing = writer;
        writer = null;
        try { closing?.Dispose(); }
        catch (Exception e) when (IsFileFailure(e)) { /* the last flush failed; nothing more to save */ }
    }

    static bool IsFileFailure(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or ObjectDisposedException;
}
