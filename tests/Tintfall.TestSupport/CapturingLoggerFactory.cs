/*
 * Gathers the output of every logger it creates into one shared list, in the order the calls take
 * its lock, and hands readers copies.
 */
using Microsoft.Extensions.Logging;

namespace Tintfall.Testing;

/// <summary>Keeps every log line in memory; tests read it to check what was logged.</summary>
public sealed class CapturingLoggerFactory : ILoggerFactory
{
    private readonly List<(LogLevel Level, string Category, string Message)> _lines = new();

    public IReadOnlyList<(LogLevel Level, string Category, string Message)> Lines
    {
        // Copying under the lock that Log takes lets a test enumerate the result while other
        // threads log; later lines need a fresh read.
        get { lock (_lines) return _lines.ToArray(); }
    }

    public IEnumerable<string> Messages => Lines.Select(l => l.Message);

    public ILoggerFactory Factory => this;

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);
    public void AddProvider(ILoggerProvider provider) { }
    public void Dispose() { }

    private sealed class Logger(CapturingLoggerFactory owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // The exception itself is not kept; it shows only if the formatter writes it into the
            // message.
            lock (owner._lines) owner._lines.Add((logLevel, category, formatter(state, exception)));
        }
    }
}
