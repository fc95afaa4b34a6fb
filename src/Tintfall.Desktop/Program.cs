using Microsoft.Extensions.Logging;

namespace Tintfall.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var parse = DesktopCommandLine.Parse(args, Environment.GetEnvironmentVariable);
        // Neither needs a display, the data folder or anything else the game itself needs.
        if (parse.IsVersion)
        {
            Console.Out.WriteLine(DesktopCommandLine.VersionLine);
            return ExitCodes.Success;
        }
        if (parse.IconFile is { } icon)
        {
            if (WindowIcon.Export(icon)) return ExitCodes.Success;
            Console.Error.WriteLine($"Tintfall could not write the icon to {icon}.");
            return ExitCodes.ScreenshotFailed;
        }
        if (parse.IsHelp) return parse.Result.Invoke();
        if (parse.Options is not { } options)
        {
            foreach (var error in parse.Errors) Console.Error.WriteLine(error);
            Console.Error.WriteLine("Run with --help to see the options.");
            return ExitCodes.BadOptions;
        }
        if (DataFolder.Prepare(options.DataDirectory) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return ExitCodes.DataFolderUnusable;
        }

        using var loggerFactory = ConsoleLogging.Create();
        var log = loggerFactory.CreateLogger("Tintfall.Desktop");
        try
        {
            return options.Headless
                ? HeadlessRunner.Run(options, loggerFactory)
                : WindowRunner.Run(options, loggerFactory, Environment.GetEnvironmentVariable);
        }
        catch (Exception e)
        {
            log.LogCritical(e, "Tintfall stopped after an unexpected error");
            return ExitCodes.Crashed;
        }
    }
}
