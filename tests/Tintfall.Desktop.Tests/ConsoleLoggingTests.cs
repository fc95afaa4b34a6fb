/*
 * Writes through the logger factory from ConsoleLogging.Create into a StringWriter and compares
 * the text. A line holds the level, the category, the event id in brackets, the message and then
 * the exception, if one was passed. The first test relies on the default minimum level; the second
 * asks for Trace.
 */
using Microsoft.Extensions.Logging;

namespace Tintfall.Desktop.Tests;

/// <summary>The console log's lines: the shape scripts and checks read, the level filter, an exception kept on its line.</summary>
public sealed class ConsoleLoggingTests
{
    [Fact]
    public void Lines_carry_level_category_event_and_message_and_levels_below_the_minimum_are_dropped()
    {
        var output = new StringWriter();
        using (var factory = ConsoleLogging.Create(output))
        {
            var log = factory.CreateLogger("Tintfall.Desktop");
            // With no level passed to Create the minimum is Information, so this call leaves no
            // line.
            log.LogDebug("not shown");
            log.LogInformation("Drawing with {Renderer}", "llvmpipe");
            log.LogWarning(new EventId(7), "Level {Number} is odd", 3);
            factory.CreateLogger("Scene").LogCritical("stopped");
            Assert.False(log.IsEnabled(LogLevel.Debug));
            Assert.True(log.IsEnabled(LogLevel.Information));
        }
        // A call without an event id prints 0 in the brackets, while EventId 7 prints 7.
        Assert.Equal(
            ["info: Tintfall.Desktop[0] Drawing with llvmpipe", "warn: Tintfall.Desktop[7] Level 3 is odd", "crit: Scene[0] stopped"],
            output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void An_error_keeps_its_exception_and_stack_on_the_same_line()
    {
        var output = new StringWriter();
        using var factory = ConsoleLogging.Create(output, LogLevel.Trace);
        Exception caught;
        // An exception gets its stack trace only by being thrown; the last assertion looks for
        // this method's name in that trace.
        try { throw new InvalidOperationException("broken"); }
        catch (InvalidOperationException e) { caught = e; }
        factory.CreateLogger("Engine").LogError(caught, "{Service}.Dispose failed", "Store");

        string[] lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        string line = Assert.Single(lines);
        Assert.StartsWith("fail: Engine[0] Store.Dispose failed System.InvalidOperationException: broken", line);
        Assert.Contains(nameof(An_error_keeps_its_exception_and_stack_on_the_same_line), line);
    }
}
