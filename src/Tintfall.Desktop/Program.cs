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
        // The window's glyphs and pictures take longer to make than everything before the window opens.
        var prepared = options.Headless ? null : new WindowRunner.Preparation();
        if (DataFolder.Prepare(options.DataDirectory) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return ExitCodes.DataFolderUnusable;
        }

        // Released last, when every save has landed; the system releases it too if the process dies. A replay and
        // the level measurement write nothing there, so they may run beside a game on the same folder.
        bool writesData = options.Replay is null && options.MeasureLevels is null;
        using var folderLock = writesData ? DataFolderLock.TryAcquire(options.DataDirectory) : DataFolderLock.NotNeeded();
        if (folderLock is null)
        {
            Console.Error.WriteLine(DataFolderLock.BusyMessage(options.DataDirectory));
            return ExitCodes.AlreadyRunning;
        }
        if (folderLock.Refusal is { } refusal)
        {
            Console.Error.WriteLine(refusal);
            return ExitCodes.AlreadyRunning;
        }
        // Only the one windowed run that holds the folder reads and writes the note of its start there.
        using var profile = !options.Headless && writesData && folderLock.Problem is null ? StartupProfile.Start(options.DataDirectory) : null;
        using var stop = StopSignals.Listen();
        using var loggerFactory = ConsoleLogging.Create();
        var log = loggerFactory.CreateLogger("Tintfall.Desktop");
        if (folderLock.Problem is { } lockProblem)
            log.LogWarning("The data folder {Folder} cannot hold its lock file ({Reason}); a second copy on it would not be noticed",
                options.DataDirectory, lockProblem);
        try
        {
            return options.Headless
                ? HeadlessRunner.Run(options, loggerFactory, stop)
                : WindowRunner.Run(options, loggerFactory, Environment.GetEnvironmentVariable, stop, prepared, profile);
        }
        catch (Exception e)
        {
            log.LogCritical(e, "Tintfall stopped after an unexpected error");
            return ExitCodes.Crashed;
        }
    }
}
