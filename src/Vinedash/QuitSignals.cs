using System.Runtime.InteropServices;
using Vinedash.Engine;

namespace Vinedash.App;

/// <summary>
/// Ctrl+C, SIGTERM and a closed terminal (SIGHUP) end the run as a normal quit does (after the current frame, with
/// the preferences, settings, log and status line written) instead of killing the process. It listens from its
/// creation, the first thing the program does, so a signal during start-up is kept and ends the run before its first
/// frame. A second signal while the first is pending ends the process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<IDisposable> _registrations = new();
    private int _requested;

    private QuitSignals() { }

    /// <summary>Starts listening for the three signals (where the platform has them).</summary>
    public static QuitSignals Listen()
    {
        var signals = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try { signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
        return signals;
    }

    /// <summary>True once a quit was asked for.</summary>
    public bool Requested => Volatile.Read(ref _requested) == 1;

    /// <summary>Asks for the quit, as a signal does (any thread).</summary>
    public bool Request() => Interlocked.Exchange(ref _requested, 1) == 0;

    /// <summary>Quits <paramref name="host"/> at the end of the frame after a request, or before its first frame when the
    /// request came earlier. The quit itself (and its listeners) runs on the main thread.</summary>
    public void Attach(EngineHost host)
    {
        host.FrameEnded += () =>
        {
            if (Requested && !Application.IsQuitting) Application.Quit();
        };
        if (Requested) Application.Quit();
    }

    // Arrives on another thread. The first signal is kept and the default action (ending the process) cancelled;
    // a second one keeps the default action.
    private void OnSignal(PosixSignalContext context)
    {
        if (!Request()) return;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
