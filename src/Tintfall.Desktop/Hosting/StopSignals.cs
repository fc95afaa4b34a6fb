using System.Runtime.InteropServices;

namespace Tintfall.Desktop;

/// <summary>
/// SIGTERM, SIGINT (Ctrl+C) and SIGHUP ask the game to stop rather than end it on the spot: the loop finishes its
/// frame, the saves land, the data folder's lock is let go, and the process exits with 128 + the signal's number,
/// as a shell expects of a program a signal ended. A second signal while the first is being handled ends the
/// process at once, for a game that does not manage to stop.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile int _signal;

    private StopSignals() { }

    /// <summary>Starts listening; the signals a platform does not have are left alone.</summary>
    public static StopSignals Listen()
    {
        var stop = new StopSignals();
        foreach (var (signal, number) in new[] { (PosixSignal.SIGTERM, 15), (PosixSignal.SIGINT, 2), (PosixSignal.SIGHUP, 1) })
        {
            try
            {
                stop._registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (stop._signal != 0) return; // not cancelled: the system's own handling ends the process
                    context.Cancel = true;
                    stop._signal = number;
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
        return stop;
    }

    /// <summary>Whether a signal asked the game to stop.</summary>
    public bool Requested => _signal != 0;

    /// <summary>The exit code a stop by signal ends with: 128 + its number (143 for SIGTERM).</summary>
    public int ExitCode => 128 + _signal;

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
