using System.Runtime.ExceptionServices;
using Microsoft.Extensions.Logging;
using R3;

namespace Tintfall.Engine;

/// <summary>
/// Where an exception thrown by game code that the engine calls ends up: component hooks, physics callbacks,
/// frame callbacks, timers and R3 subscribers. A fault is logged through the game's log and the loop goes on;
/// with <see cref="EngineHost.RethrowComponentExceptions"/> it is thrown on instead, so a test fails.
/// It also serves as R3's unhandled-exception handler: that one is process-wide, so it hands a fault to the host
/// that last ran on the faulting thread, or, on any other thread, logs it through the newest host without throwing.
/// </summary>
public sealed class EngineFaults
{
    private static readonly object InstallGate = new();
    private static bool _installed;
    [ThreadStatic] private static EngineFaults? _onThisThread;
    private static volatile EngineFaults? _newest;

    private readonly EngineHost _host;
    private readonly ILogger _log;

    internal EngineFaults(EngineHost host)
    {
        _host = host;
        _log = host.LoggerFactory.CreateLogger("Engine");
        InstallR3Handler();
        MakeCurrent();
        _newest = this;
    }

    /// <summary>Reports a failed callback; <paramref name="source"/> names it for the log ("A timer").</summary>
    public void Report(Exception e, string source)
    {
        RethrowIfReported(e);
        if (_host.RethrowComponentExceptions) throw new EngineFaultException($"{source} failed", e);
        _log.LogError(e, "{Source} failed", source);
    }

    /// <summary>Reports a failed component hook (<paramref name="hook"/> is "Update", "OnCollisionEnter", …).</summary>
    public void ReportComponent(Component c, string hook, Exception e)
    {
        RethrowIfReported(e);
        if (_host.RethrowComponentExceptions)
            throw new ComponentException($"{c.GetType().Name}.{hook} on '{c.SceneObject.Name}' failed", e);
        _log.LogError(e, "{Component}.{Hook} on '{Object}' failed", c.GetType().Name, hook, c.SceneObject.Name);
    }

    /// <summary>Makes this host's handler the one R3 faults on the calling thread go to.</summary>
    internal void MakeCurrent() => _onThisThread = this;

    /// <summary>Lets go of the static references, so that a disposed host is not kept alive nor reported to.</summary>
    internal void Retire()
    {
        if (_onThisThread == this) _onThisThread = null;
        if (_newest == this) _newest = null;
    }

    // A fault already turned into a rethrown one passes through the handlers it meets on its way out unchanged.
    private static void RethrowIfReported(Exception e)
    {
        if (e is EngineFaultException) ExceptionDispatchInfo.Capture(e).Throw();
    }

    private static void InstallR3Handler()
    {
        lock (InstallGate)
        {
            if (_installed) return;
            ObservableSystem.RegisterUnhandledExceptionHandler(OnUnhandled);
            _installed = true;
        }
    }

    private static void OnUnhandled(Exception e)
    {
        if (_onThisThread is { } local)
        {
            local.Report(e, "An event subscriber");
            return;
        }
        RethrowIfReported(e);
        if (_newest is { } any) any._log.LogError(e, "{Source} failed", "An event subscriber on a worker thread");
        else Console.Error.WriteLine($"An event subscriber failed: {e}");
    }
}

/// <summary>A fault in a callback, thrown on under <see cref="EngineHost.RethrowComponentExceptions"/>.</summary>
public class EngineFaultException(string message, Exception inner) : Exception(message, inner);

/// <summary>A fault in a component hook, thrown on under <see cref="EngineHost.RethrowComponentExceptions"/>.</summary>
public sealed class ComponentException(string message, Exception inner) : EngineFaultException(message, inner);
