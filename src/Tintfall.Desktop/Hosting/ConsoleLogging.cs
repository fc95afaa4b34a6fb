using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;

namespace Tintfall.Desktop;

/// <summary>The game's log: one line per message on the console.</summary>
public static class ConsoleLogging
{
    public static ILoggerFactory Create(LogLevel minimum = LogLevel.Information) =>
        LoggerFactory.Create(b => b
            .SetMinimumLevel(minimum)
            .AddSimpleConsole(o =>
            {
                o.SingleLine = true;
                o.IncludeScopes = false;
                o.ColorBehavior = LoggerColorBehavior.Disabled;
            }));
}
