namespace BeatRider.Engine;

public enum LogLevel { Info, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The debug log. Lines are kept in memory (the newest ones, bounded) so tests can read them,
/// and handed to sinks such as the console and the log file. Lines may come from the file
/// writer's thread too, so writing and searching hold a lock.
/// </summary>
public sealed class Log
{
    const int MaxKeptLines = 20_000;
    readonly List<LogLine> lines = new();
    readonly List<Action<LogLine>> sinks = new();

    public IReadOnlyList<LogLine> Lines => lines;

    public bool WriteToConsole { get; set; } = true;

    public void AddSink(Action<LogLine> sink) => sinks.Add(sink);

    public void RemoveSink(Action<LogLine> sink) => sinks.Remove(sink);

    public void Info(string text) => Write(new LogLine(LogLevel.Info, text));

    public void Error(string text) => Write(new LogLine(LogLevel.Error, text));

    /// <summary>Writes a failure with its full stack at error level.</summary>
    public void Exception(string context, Exception exception) => Error($"{context}: {exception}");

    public bool Contains(string text, LogLevel? level = null)
    {
        lock (lines)
            foreach (var line in lines)
                if ((level is null || line.Level == level) && line.Text.Contains(text, StringComparison.Ordinal))
                    return true;
        return false;
    }

    public int Count(string exactText)
    {
        int n = 0;
        lock (lines)
            foreach (var line in lines)
                if (line.Text == exactText) n++;
        return n;
    }

    public void Clear()
    {
        lock (lines) lines.Clear();
    }

    void Write(LogLine line)
    {
        lock (lines) WriteLocked(line);
    }

    void WriteLocked(LogLine line)
    {
        if (lines.Count >= MaxKeptLines) lines.RemoveRange(0, MaxKeptLines / 4);
        lines.Add(line);
        if (WriteToConsole)
        {
            var writer = line.Level == LogLevel.Error ? Console.Error : Console.Out;
            writer.WriteLine(line.Level == LogLevel.Error ? "[error] " + line.Text : line.Text);
        }
        foreach (var sink in sinks)
        {
            try { sink(line); }
            catch (IOException) { /* a failing sink must never take the game down */ }
        }
    }
}
