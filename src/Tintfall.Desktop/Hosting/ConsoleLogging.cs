using Microsoft.Extensions.Logging;

namespace Tintfall.Desktop;

/// <summary>
/// The game's log: one line per message on standard output, "info: Category[event] message", an error's exception on
/// the same line. Written directly rather than through the hosting's logging builder, whose set-up (a service
/// container, options and a queue thread) cost a good part of the start before the window.
/// </summary>
public static class ConsoleLogging
{
    public static ILoggerFactory Create(LogLevel minimum = LogLevel.Information) => new Factory(minimum, Console.Out);

    /// <summary>The same lines into any writer (a test's, for one).</summary>
    public static ILoggerFactory Create(TextWriter output, LogLevel minimum = LogLevel.Information) => new Factory(minimum, output);

    private sealed class Factory(LogLevel minimum, TextWriter output) : ILoggerFactory
    {
        private readonly Lock _gate = new();
        private readonly Dictionary<string, Logger> _loggers = [];

        public ILogger CreateLogger(string categoryName)
        {
            lock (_gate)
            {
                if (!_loggers.TryGetValue(categoryName, out var logger))
                    _loggers[categoryName] = logger = new Logger(categoryName, this);
                return logger;
            }
        }

        public void AddProvider(ILoggerProvider provider) =>
            throw new NotSupportedException("The console log takes no further providers");

        public void Dispose()
        {
            lock (_gate) output.Flush();
        }

        public bool IsEnabled(LogLevel level) => level != LogLevel.None && level >= minimum;

        public void Write(string line)
        {
            // One line at a time, whole, from whichever thread logs.
            lock (_gate) output.Write(line);
        }
    }

    private sealed class Logger(string category, Factory factory) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => factory.IsEnabled(logLevel);

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            string message = formatter(state, exception);
            if (string.IsNullOrEmpty(message) && exception is null) return;
            var line = new System.Text.StringBuilder(64 + message.Length);
            line.Append(LevelName(logLevel)).Append(": ").Append(category).Append('[').Append(eventId.Id).Append(']');
            AppendOnOneLine(line, message);
            if (exception is not null) AppendOnOneLine(line, exception.ToString());
            line.Append(Environment.NewLine);
            factory.Write(line.ToString());
        }

        private static void AppendOnOneLine(System.Text.StringBuilder line, string text)
        {
            if (string.IsNullOrEmpty(text)) return;
            line.Append(' ').Append(text.Replace(Environment.NewLine, " "));
        }

        private static string LevelName(LogLevel level) => level switch
        {
            LogLevel.Trace => "trce",
            LogLevel.Debug => "dbug",
            LogLevel.Information => "info",
            LogLevel.Warning => "warn",
            LogLevel.Error => "fail",
            LogLevel.Critical => "crit",
            _ => level.ToString(),
        };
    }
}
