using System.Runtime;

namespace Tintfall.Desktop;

/// <summary>
/// The methods the program has to compile while it starts (those its ahead-of-time compiled assemblies cannot
/// hold, such as the framework's generic code over the game's own types), noted in the data folder. On the next
/// start another core compiles them from that note ahead of their first call (the runtime's multi-core JIT), so
/// that the window's thread and the game's own wait less for the compiler. The first start on a data folder has no
/// note yet and starts as before; a note that no longer fits the program is ignored.
/// </summary>
public sealed class StartupProfile : IDisposable
{
    public const string FileName = "startup.jitprofile";

    private Task? _written;

    private StartupProfile() { }

    /// <summary>Plays the note of the last start, if there is one, and begins this start's.</summary>
    public static StartupProfile Start(string dataDirectory)
    {
        ProfileOptimization.SetProfileRoot(dataDirectory);
        ProfileOptimization.StartProfile(FileName);
        return new StartupProfile();
    }

    /// <summary>The first frame is shown: the note ends here and is written on another thread.</summary>
    public void StartIsOver() => _written ??= Task.Run(() => ProfileOptimization.StartProfile(null));

    /// <summary>Waits until the note is written (now, if the start never got as far), before the data folder is let go.</summary>
    public void Dispose()
    {
        StartIsOver();
        _written!.Wait();
    }
}
