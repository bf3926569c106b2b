/*
 * Gathers the server's formatted log lines in a list supplied by the test, acting as both provider
 * and logger for all categories.
 */
using Microsoft.Extensions.Logging;

namespace BeatRider.Server.Tests;

/// <summary>Keeps every log line the server writes, for tests that read them.</summary>
sealed class ListLogger(List<string> lines) : ILoggerProvider, ILogger
{
    public ILogger CreateLogger(string categoryName) => this;
    public void Dispose() { }
    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        // Server threads may log at the same time, hence the lock. A null exception adds nothing
        // to the line.
        lock (lines) lines.Add(formatter(state, exception) + exception);
    }
}
